using Orvantis.Engine.Scene;

namespace Orvantis.Engine.Packs;

/// <summary>
/// A pack's meshes and materials by their own names, whatever entries hold them: a mesh by the name it has
/// inside its model (the first of a name wins), a material by its entry's file name without the extension.
/// Made once per pack on first use; reading it makes every model and material of the pack.
/// </summary>
public sealed class PackNames
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ArtPack, PackNames> Made = new();

    private PackNames() { }

    public IReadOnlyDictionary<string, Mesh> Meshes { get; private init; } = new Dictionary<string, Mesh>();
    public IReadOnlyDictionary<string, Material> Materials { get; private init; } = new Dictionary<string, Material>();

    public static PackNames Of(ArtPack pack) => Made.GetValue(pack, Index);

    public Mesh? Mesh(string name) => Meshes.TryGetValue(name, out var m) ? m : null;

    public Material? Material(string name) => Materials.TryGetValue(name, out var m) ? m : null;

    private static PackNames Index(ArtPack pack)
    {
        var meshes = new Dictionary<string, Mesh>(StringComparer.Ordinal);
        var materials = new Dictionary<string, Material>(StringComparer.Ordinal);
        foreach (string path in pack.Paths)
            switch (pack.KindOf(path))
            {
                case PackEntryKind.Model:
                    foreach (Mesh m in pack.Model(path)) meshes.TryAdd(m.Name, m);
                    break;
                case PackEntryKind.Material when pack.Material(path) is { } mat:
                    materials.TryAdd(System.IO.Path.GetFileNameWithoutExtension(path), mat);
                    break;
            }
        return new PackNames { Meshes = meshes, Materials = materials };
    }
}
