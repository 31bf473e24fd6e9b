/*
 * Shows three immediate-mode windows at a chosen scale and records one picture with a matching
 * layout file. OnGui declares the windows anew on each pass, so their rectangles, text, toggle,
 * slider and scroll position live in fields of Demo between passes. Capture runs beside it as a
 * step: it lets the windows appear, gives the text field the keyboard, waits for that to be drawn,
 * then saves both files and quits. The text field's id passes from Comms to Capture through
 * _focusField.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Orvantis.Engine.App;
using Orvantis.Engine.Backend.Raylib;
using Orvantis.Engine.Gui;
using Orvantis.Engine.Media;

namespace Orvantis.E2E.GuiDemo;

/// <summary>
/// Three overlapping immediate-mode windows (labels, buttons, a toggle, a focused text field, a
/// slider and a scroll view) at a given GUI scale, captured to a PNG at the end of a frame; the
/// windows' screen rectangles and order go to a JSON file beside it.
/// </summary>
public static class Program
{
    public const int Width = 1200, Height = 760;

    public static int Main(string[] args)
    {
        string outDir = Arg(args, "--out=") ?? ".";
        float scale = float.Parse(Arg(args, "--scale=") ?? "1", CultureInfo.InvariantCulture);
        int msaa = Environment.GetEnvironmentVariable("ORVANTIS_MSAA") == "0" ? 0 : 4;
        var backend = new RaylibBackend(new WindowOptions(Width, Height, "gui demo", msaa));
        var host = new EngineHost(backend) { ClearColor = new Color(0.2f, 0.25f, 0.33f) };
        host.Add(new Demo(outDir, scale));
        host.Run();
        return 0;
    }

    /// <summary>
    /// The prefix includes the equals sign, so "--scale=1.5" yields "1.5". Null means the argument
    /// is absent and lets the caller choose its default.
    /// </summary>
    private static string? Arg(string[] args, string prefix) => args.FirstOrDefault(a => a.StartsWith(prefix, StringComparison.Ordinal))?[prefix.Length..];

    private sealed class Demo(string outDir, float scale) : Behaviour
    {
        /// <summary>
        /// The drone window overlaps both others: the first from x 200 to 320, the target from x
        /// 330 to 460. The first and the target stay 10 units apart, so the stacking shows at the
        /// drone window's edges.
        /// </summary>
        private Rect _comms = new(20, 20, 300, 230);
        private Rect _drones = new(200, 110, 260, 230);
        private Rect _target = new(330, 40, 250, 180);
        private string _message = "Привет, пилоты!";
        private bool _allies = true;
        private float _power = 0.65f;
        /// <summary>
        /// Starts 24 units down, so the picture shows a list that is already scrolled.
        /// </summary>
        private Vector2 _scroll = new(0, 24);
        private int _focusField;
        private int _sent;
        private GuiStyle? _heading;

        public override void Awake() => Host.StartStep(Capture, "capture");

        public override void OnGui()
        {
            // Set before the first control so that the label and the windows are laid out at the
            // same scale.
            Imgui.Scale = scale;
            Imgui.Label(new Rect(20, Imgui.ScreenHeight - 30, 400, 22), $"Масштаб интерфейса: {scale.ToString(CultureInfo.InvariantCulture)}");
            // The returned rectangle is stored because dragging moves the window through it;
            // without that it would be declared at its old place on the next pass. The ids also
            // identify the windows in the JSON.
            _comms = Imgui.Window(101, _comms, Comms, "Связь");
            _drones = Imgui.Window(102, _drones, Drones, "Дроны");
            _target = Imgui.Window(103, _target, Target, "Цель");
        }

        private void Comms(int id)
        {
            ImguiLayout.Label("Канал: локальный");
            ImguiLayout.Label("Кэп Орлов: держим строй у ворот.");
            _message = ImguiLayout.TextField(_message);
            // Must directly follow the text field: after the buttons below, the last id would
            // belong to another control.
            _focusField = Imgui.LastControlId;
            ImguiLayout.BeginHorizontal();
            if (ImguiLayout.Button("Отправить")) _sent++;
            if (ImguiLayout.Button("Очистить")) _message = "";
            ImguiLayout.EndHorizontal();
            _allies = ImguiLayout.Toggle(_allies, "Только союзники");
            // The handle is the top 24 units, with a width large enough for whatever size the
            // window has. It comes after the controls so that they get the pointer first.
            Imgui.DragWindow(new Rect(0, 0, 10000, 24));
        }

        private void Drones(int id)
        {
            _scroll = ImguiLayout.BeginScrollView(_scroll);
            for (int i = 1; i <= 12; i++)
            {
                ImguiLayout.BeginHorizontal();
                ImguiLayout.Label($"Дрон {i} — в строю");
                ImguiLayout.Button("Отозвать", ImguiLayout.Width(80));
                ImguiLayout.EndHorizontal();
            }
            ImguiLayout.EndScrollView();
            Imgui.DragWindow(new Rect(0, 0, 10000, 24));
        }

        private void Target(int id)
        {
            // Created on first use inside the GUI pass, where the skin is at hand, and then
            // reused. It is a copy, so making it bold leaves the other labels alone.
            _heading ??= new GuiStyle(Imgui.Skin.Label) { FontStyle = GuiFontStyle.Bold, FontSize = 15 };
            ImguiLayout.Label("Крейсер «Вихрь»", _heading);
            ImguiLayout.Label("Расстояние: 12,5 км");
            ImguiLayout.BeginHorizontal();
            // Keeps the label at its own width and leaves the rest of the row to the slider.
            ImguiLayout.Label("Мощность", ImguiLayout.ExpandWidth(false));
            _power = ImguiLayout.HorizontalSlider(_power, 0, 1);
            ImguiLayout.EndHorizontal();
            // Takes up the spare height, which pushes the two buttons to the bottom of the window.
            ImguiLayout.FlexibleSpace();
            ImguiLayout.BeginHorizontal();
            ImguiLayout.Button("Захват");
            ImguiLayout.Button("Сброс");
            ImguiLayout.EndHorizontal();
            Imgui.DragWindow(new Rect(0, 0, 10000, 24));
        }

        private async Task Capture()
        {
            // OnGui has to run before _focusField holds the field's id; until then it is 0.
            await Step.NextFrame();
            await Step.NextFrame();
            // The player clicked into the message field: it has the keys and shows its caret.
            Host.Gui.KeyboardControl = _focusField;
            for (int i = 0; i < 4; i++) await Step.NextFrame();
            await Step.EndOfFrame();
            Directory.CreateDirectory(outDir);
            // The scale is part of the name, so runs at 1 and 1.5 can share a folder: "gui-1" and
            // "gui-1.5".
            string name = $"gui-{scale.ToString(CultureInfo.InvariantCulture)}";
            ScreenCapture.Save(Host.Backend, Path.Combine(outDir, name + ".png"));
            // Window rectangles are in GUI units and are multiplied into screen pixels. At scale
            // 1.5, a window at 20, 20 sized 300 by 230 is written as 30, 30, 450, 345.
            var windows = Host.Gui.WindowOrder.Select(id =>
            {
                Host.Gui.TryGetWindowRect(id, out var r);
                return new { id, rect = new[] { r.X * scale, r.Y * scale, r.Width * scale, r.Height * scale } };
            }).ToArray();
            var layout = new { scale, typing = Host.Gui.IsTyping, windows, screen = new[] { Host.Backend.ScreenWidth, Host.Backend.ScreenHeight } };
            File.WriteAllText(Path.Combine(outDir, name + ".json"), JsonSerializer.Serialize(layout));
            Host.Quit();
        }
    }
}
