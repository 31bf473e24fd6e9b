using System.Runtime;
using System.Runtime.CompilerServices;
using Orvantis.Engine.App;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;
using Orvantis.Engine.Storage;

namespace Orvantis.Client;

// What the start can make off the main thread while the window is still opening: the code of the
// start itself, the class's static tables, the drawn glyphs' icons, the bundled font's first
// atlases and the GUI's default skin. All of it is pure CPU work; the main thread that then needs
// it finds it made, or waits only for the rest (the runtime holds a reader of the tables until they
// are built, a face takes the shared atlas once it is rasterised, the GUI waits for its skin).
public partial class Клиент
{
    /// <summary>The runtime's record of the methods the start compiled, in the data folder.</summary>
    public const string START_JIT_PROFILE = "start.jit";

    /// <summary>Begins that work on other threads and returns at once; call it before the window opens.</summary>
    public static void StartPrepare(AppInfo app, PackagedResources resources)
    {
        // The methods the last start compiled are compiled again on other cores, ahead of the main
        // thread; this start's are recorded for the next.
        ProfileOptimization.SetProfileRoot(app.DataFolder);
        ProfileOptimization.StartProfile(START_JIT_PROFILE);
        // A thread of its own hands the faces to the pool: the pool's own start, some milliseconds,
        // is then spent there while the window opens, not here before it.
        new Thread(() => Prepare(resources)) { IsBackground = true, Name = "start prepare" }.Start();
    }

    private static void Prepare(PackagedResources resources)
    {
        Task.Run(() => PrepareFace(resources, FONT_FILE, FONT_FACE));
        Task.Run(() => PrepareFace(resources, FONT_BOLD_FILE, FONT_BOLD_FACE));
        // The GUI's default skin, which the first GUI pass asks for (its faces take the atlases above).
        Task.Run(GuiSkin.PrepareDefault);
        // The main thread meets the same failure when it first reads a table, and reports it there.
        try { RuntimeHelpers.RunClassConstructor(typeof(Клиент).TypeHandle); }
        catch (TypeInitializationException) { return; }
        // The drawn glyphs' icons, which the start hands to the engine, painted into their cache.
        foreach (var markup in UI_GLYPH_DRAWN.Values) SvgIcons.Get(markup, 64);
    }

    private static void PrepareFace(PackagedResources resources, string file, string face)
    {
        byte[]? bytes = resources.TryReadBytes(file);
        if (bytes == null) return;
        // A font that does not read is reported by the start's own load of it.
        try { _ = new FontFace(bytes, name: face); }
        catch (InvalidDataException) { }
    }
}
