/*
 * Writes art packs with PackWriter, opens them with ArtPack and compares what comes back with what
 * went in. EveryKind builds one pack with an asset of each kind, and Triangle supplies its small
 * meshes. The damage tests split in two: a malformed container or table stops the pack from
 * opening, while a bad asset inside a sound pack yields nothing and logs a warning when it is
 * asked for. Rezip and WithJson produce such damage by rebuilding the zip or the glTF file around
 * a change. The last tests run over the sample packs.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Orvantis.Engine.Media;
using Orvantis.Engine.Packs;
using Orvantis.Engine.Scene;
using Orvantis.PackBuilder;
using Orvantis.PackBuilder.Samples;

namespace Orvantis.Engine.Tests.Packs;

public class PackRoundTripTests
{
    private const string Dir = "assets/looks/baked/test/test";

    /// <summary>
    /// Moves the triangle along x, so meshes in one model can be told apart by position. The
    /// corners are wound so that the cross product of the edges from the first corner, (0,1,0) and
    /// (1,0,0), is (0,0,-1), which agrees with the normals.
    /// </summary>
    private static MeshData Triangle(string name, float x)
    {
        var m = new MeshData(name);
        m.Positions.AddRange([new(x, 0, 0), new(x, 1, 0), new(x + 1, 0, 0)]);
        m.Normals.AddRange([-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ]);
        m.Uv0.AddRange([new(0, 0), new(0, 1), new(1, 0)]);
        // The second UV set has values below zero, so a format that clamps or stores them unsigned
        // would fail the round trip.
        m.Uv1.AddRange([new(0.5f, 0.25f), new(-1, 1), new(1, -1)]);
        m.Colors.AddRange([new(1, 0, 0, 1), new(0, 1, 0, 0.5f), new(0, 0, 1, 1)]);
        m.Indices.AddRange([0, 1, 2]);
        return m;
    }

    private static byte[] EveryKind()
    {
        var p = new PackWriter("test");
        p.Text(Dir + ".json", "{\"name\":\"тест\"}");
        // Four bytes per pixel, two by two, top row first: bytes 0 to 3 are the top-left pixel.
        var px = new byte[2 * 2 * 4];
        px[0] = 255; px[3] = 255; // top-left red, the rest clear black
        // The flags are mostly unlike one another, with a different wrap mode per axis, so swapped
        // or ignored fields show in the comparison.
        p.Texture(Dir + ".png", 2, 2, px, new TextureFlags(Srgb: false, Mips: false, WrapU: "clamp", WrapV: "mirror", Filter: "point"));
        p.Material(Dir + ".mat", new MaterialSpec(BuiltinShaders.Lit) { Blend = "additive", Cull = "off", Queue = 3200 }
            .Prop("_Flip", new Vector4(-1, 1, 1, 0)).Prop("_K", 0.25f).Prop("_MainTex", Dir + ".png").Color("_Color", new Vector4(1, 0.5f, 0, 1)));
        // Two meshes share the name b, so a reader that keyed meshes by name would lose one.
        p.Model(Dir + ".obj", Triangle("b", 0), Triangle("a", 1), Triangle("b", 2));
        var skinned = Triangle("body", 0);
        skinned.Joints.AddRange([(0, 0, 0, 0), (1, 0, 0, 0), (0, 1, 0, 0)]);
        // The third vertex is shared, three quarters on joint 0 and one quarter on joint 1. The
        // weights of each vertex add up to 1.
        skinned.Weights.AddRange([new(1, 0, 0, 0), new(1, 0, 0, 0), new(0.75f, 0.25f, 0, 0)]);
        p.SkinnedMesh(Dir + "_mesh.asset", skinned, [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)]);
        // The keys lie in flat arrays: two times go with two positions of three numbers and two
        // rotations of four. Scale is left out to test an absent channel.
        p.Clip(Dir + "_walk.anim", "walk", 1.5f, "loop", new JsonArray(
            new JsonObject { ["path"] = "b1", ["times"] = new JsonArray(0, 1.5f), ["pos"] = new JsonArray(0, 1, 0, 0, 2, 0), ["rot"] = new JsonArray(0, 0, 0, 1, 0, 0.7071f, 0, 0.7071f) }));
        // The template refers to the mesh and the material by path, so it carries no copy of them.
        p.Template("assets/looks/baked/shell/shell", new JsonObject
        {
            ["name"] = "shell", ["behaviour"] = "LooksFigure",
            ["children"] = new JsonArray(new JsonObject { ["name"] = "body", ["skinned"] = Dir + "_mesh.asset", ["material"] = Dir + ".mat", ["position"] = new JsonArray(0, 1, 0) }),
        });
        return p.Build();
    }

    [Fact]
    public void Every_kind_of_entry_comes_back_as_written()
    {
        ArtPack pack = ArtPack.Open(EveryKind());

        Assert.Equal("test", pack.Name);
        Assert.Equal("{\"name\":\"тест\"}", pack.Text(Dir + ".json"));
        // Paths are looked up without regard to case, which is also why a table with two paths
        // differing only in case is refused below.
        Assert.True(pack.Contains(Dir.ToUpperInvariant() + ".OBJ"));
        Assert.Equal(PackEntryKind.Model, pack.KindOf(Dir + ".obj"));

        Texture tex = pack.Texture(Dir + ".png")!;
        Assert.Equal((2, 2, false, WrapMode.Clamp, WrapMode.Mirror, FilterMode.Point), (tex.Width, tex.Height, tex.Mipmaps, tex.WrapU, tex.WrapV, tex.Filter));
        Assert.Equal(TextureSpace.Linear, pack.TextureSpaceOf(Dir + ".png"));
        // Textures keep the bottom row first: the red top-left pixel is in the second row.
        Assert.Equal(255, tex.Pixels[2 * 4]);
        Assert.Equal(0, tex.Pixels[0]);

        Material mat = pack.Material(Dir + ".mat")!;
        // The additive blend also turns depth writing off, though the spec does not say so itself.
        Assert.Equal((SceneBlend.Additive, false, false, 3200), (mat.Shader.Blend, mat.Shader.CullBack, mat.Shader.DepthWrite, mat.RenderQueue));
        Assert.Equal(new Vector4(-1, 1, 1, 0), mat.GetVector("_Flip"));
        Assert.Equal(0.25f, mat.GetFloat("_K"));
        // The material must hold the same texture object that the pack gave out earlier, so a
        // texture is made once and shared.
        Assert.Same(tex, mat.MainTexture);
        Assert.Equal(new Color(1, 0.5f, 0, 1), mat.GetColor("_Color"));
        // A second request in another letter case returns the same object, so the store of loaded
        // assets ignores case too.
        Assert.Same(mat, pack.Material(Dir.ToUpperInvariant() + ".MAT"));

        IReadOnlyList<Mesh> model = pack.Model(Dir + ".obj");
        // Both the order and the repeated name survive.
        Assert.Equal(["b", "a", "b"], model.Select(m => m.Name));
        Mesh second = model[1];
        Assert.Equal([new(1, 0, 0), new(1, 1, 0), new(2, 0, 0)], second.Vertices.ToArray());
        Assert.Equal([0, 1, 2], second.Triangles.ToArray());
        Assert.Equal(new Vector2(-1, 1), second.Uv1[1]);
        Assert.Equal(new Color(0, 1, 0, 0.5f), second.Colors[1]);
        Assert.Equal(-Vector3.UnitZ, second.Normals[2]);
        // The triangle spans x from 1 to 2 and y from 0 to 1, so its centre is (1.5, 0.5, 0).
        Assert.Equal(new Vector3(1.5f, 0.5f, 0), second.Bounds.Center);
        // Mesh on a model with several meshes gives the first one.
        Assert.Same(model[0], pack.Mesh(Dir + ".obj"));

        Mesh skin = pack.SkinnedMesh(Dir + "_mesh.asset")!;
        Assert.True(skin.IsSkinned);
        Assert.Equal(2, skin.BindPoses.Length);
        Assert.Equal(new Vector3(0, -1, 0), skin.BindPoses[1].Translation);
        BoneWeight w = skin.BoneWeights[2];
        // Only the first two influences carry weight here: joint 0 with 0.75 and joint 1 with
        // 0.25.
        Assert.Equal((0, 0.75f, 1, 0.25f), (w.Bone0, w.Weight0, w.Bone1, w.Weight1));
        Assert.Same(skin, pack.Mesh(Dir + "_mesh.asset"));

        AnimationClip clip = pack.Clip(Dir + "_walk.anim")!;
        Assert.Equal(("walk", 1.5f, AnimationWrap.Loop), (clip.Name, clip.Length, clip.Wrap));
        BoneTrack track = Assert.Single(clip.Tracks);
        Assert.Equal("b1", track.Path);
        Assert.Equal([0f, 1.5f], track.Times.ToArray());
        Assert.Equal(new Vector3(0, 2, 0), track.Positions[1]);
        // The clip was written without scale keys, and the track must report that rather than
        // invent some.
        Assert.False(track.HasScale);

        PackTemplate shell = pack.Template("assets/looks/baked/shell/shell")!;
        Assert.Equal(("shell", "LooksFigure"), (shell.Name, shell.Behaviour));
        PackTemplate body = Assert.Single(shell.Children);
        // The child was written without a scale, which must read as one and not as zero, since
        // zero would make it vanish.
        Assert.Equal((Dir + "_mesh.asset", Dir + ".mat", new Vector3(0, 1, 0), Vector3.One), (body.SkinnedMesh, body.Material, body.Position, body.Scale));
    }

    [Fact]
    public void Missing_paths_and_other_kinds_give_none()
    {
        ArtPack pack = ArtPack.Open(EveryKind());
        Assert.False(pack.Contains(Dir + "_hull.obj"));
        // A missing model is an empty list, while the single-object readers return null, so
        // callers can loop over a model without a check.
        Assert.Empty(pack.Model(Dir + "_hull.obj"));
        Assert.Null(pack.Mesh(Dir + "_hull.obj"));
        // This path exists but holds a model. Asking for it as a material gives null just as a
        // missing path does.
        Assert.Null(pack.Material(Dir + ".obj"));
        Assert.Null(pack.Text(Dir + ".mat"));
        Assert.Null(pack.Texture("../../etc/passwd"));
    }

    /// <summary>
    /// Each case breaks one rule of the container or its table, and the label is shown when the
    /// assertion fails.
    /// </summary>
    public static TheoryData<string, byte[]> BadPacks()
    {
        byte[] Zip(params (string name, string text)[] files)
        {
            using var ms = new MemoryStream();
            // The archive writes its directory when it is disposed, so this block must end before
            // the bytes are taken. The last argument keeps the memory stream open past that point.
            using (var z = new ZipArchive(ms, ZipArchiveMode.Create, true))
                foreach (var (name, text) in files)
                    using (var s = z.CreateEntry(name).Open()) s.Write(Encoding.UTF8.GetBytes(text));
            return ms.ToArray();
        }
        byte[] whole = EveryKind();
        return new TheoryData<string, byte[]>
        {
            { "not a zip", Encoding.UTF8.GetBytes("<html>502</html>") },
            { "cut short", whole[..(whole.Length / 2)] },
            { "no table", Zip(("data/0.txt", "x")) },
            { "other format", Zip(("pack.json", "{\"format\":2,\"name\":\"a\",\"assets\":{}}")) },
            { "no name", Zip(("pack.json", "{\"format\":1,\"assets\":{}}")) },
            { "missing file", Zip(("pack.json", "{\"format\":1,\"name\":\"a\",\"assets\":{\"x.mat\":{\"kind\":\"material\",\"file\":\"data/9.json\"}}}")) },
            { "unknown kind", Zip(("pack.json", "{\"format\":1,\"name\":\"a\",\"assets\":{\"x\":{\"kind\":\"script\",\"file\":\"pack.json\"}}}")) },
            { "a table key twice", Zip(("pack.json", "{\"format\":1,\"name\":\"a\",\"name\":\"b\",\"assets\":{}}")) },
            { "paths equal but for case", Zip(("pack.json", "{\"format\":1,\"name\":\"a\",\"assets\":{\"A\":{\"kind\":\"text\",\"file\":\"pack.json\"},\"a\":{\"kind\":\"text\",\"file\":\"pack.json\"}}}")) },
        };
    }

    [Theory]
    [MemberData(nameof(BadPacks))]
    public void A_pack_that_is_not_whole_and_well_formed_does_not_open(string what, byte[] bytes)
    {
        // TryOpen must report failure through its results: false, a null pack and a message, with
        // no exception for any of these inputs.
        Assert.False(ArtPack.TryOpen(bytes, out ArtPack? pack, out string error), what);
        Assert.Null(pack);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_broken_asset_is_none_and_reported_once()
    {
        var p = new PackWriter("broken");
        byte[] glb = GlbWriter.Write([Triangle("t", 0)]);
        glb[^5] ^= 0x7F; // the last index now names a vertex that does not exist
        using var ms = new MemoryStream(p.Text("ok", "ok").Build());
        byte[] bytes = Rezip(ms.ToArray(), "bad.obj", "model", glb);
        // The pack still opens, because its table is in order. The damaged model comes to light
        // only when it is asked for.
        ArtPack pack = ArtPack.Open(bytes);
        using var log = new LogCapture();

        Assert.Empty(pack.Model("bad.obj"));
        Assert.Empty(pack.Model("bad.obj"));
        // Two requests leave one line, so the failure is remembered and a model asked for
        // repeatedly does not flood the log.
        Assert.Single(log.Lines, l => l.Contains("bad.obj"));
        Assert.Equal("ok", pack.Text("ok"));
    }

    // The glTF file with its JSON chunk rewritten, the binary chunk kept as it was.
    private static byte[] WithJson(byte[] glb, Func<string, string> change)
    {
        // A binary glTF file begins with a 12-byte header, then the length of the JSON chunk at
        // 12, its type at 16 and its text from 20 on.
        int len = BitConverter.ToInt32(glb, 12);
        // Trimming removes the old padding spaces before the change, so new padding is counted
        // from the real end of the text.
        byte[] json = Encoding.UTF8.GetBytes(change(Encoding.UTF8.GetString(glb, 20, len).TrimEnd()));
        // Chunks must end on a multiple of four, and JSON is padded with spaces. A length of 101
        // gets three, and a length of 104 gets none because of the outer remainder.
        json = [.. json, .. Enumerable.Repeat((byte)' ', (4 - json.Length % 4) % 4)];
        // This slice starts with the binary chunk's own length and type, so it can be copied
        // unchanged.
        byte[] bin = glb[(20 + len)..];
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(glb.AsSpan(0, 8));
        // The total covers the 12-byte header, the 8 bytes that head the JSON chunk, and both
        // bodies. It has to be recomputed, or the file would be refused for its length and not for
        // the JSON under test.
        w.Write(20 + json.Length + bin.Length);
        w.Write(json.Length);
        w.Write(glb.AsSpan(16, 4));
        w.Write(json);
        w.Write(bin);
        return ms.ToArray();
    }

    public static TheoryData<string, string, byte[]> DamagedModels()
    {
        byte[] glb = GlbWriter.Write([Triangle("t", 0)]);
        var body = Triangle("body", 0);
        // One bind pose means joint 0 is the only valid one, so this mesh is sound until its file
        // is damaged.
        body.Joints.AddRange([(0, 0, 0, 0), (0, 0, 0, 0), (0, 0, 0, 0)]);
        body.Weights.AddRange([new(1, 0, 0, 0), new(1, 0, 0, 0), new(1, 0, 0, 0)]);
        byte[] skinned = GlbWriter.WriteSkinned(body, [Matrix4x4.Identity]);
        // Puts a zero-valued copy of the key before the real one. A parser that let the last value
        // win would load the model without complaint, so the test demands that duplicates be
        // rejected.
        string Twice(string j, string key) => j.Replace($"\"{key}\":", $"\"{key}\":0,\"{key}\":");
        // The cut files end in the middle of the JSON text while their headers still state the
        // full lengths. The repeated-key files have correct lengths and differ only in their JSON.
        return new TheoryData<string, string, byte[]>
        {
            { "an accessor's key twice", "model", WithJson(glb, j => Twice(j, "componentType")) },
            { "a mesh's name twice", "model", WithJson(glb, j => j.Replace("\"name\":\"t\"", "\"name\":\"t\",\"name\":\"t\"")) },
            { "a top-level key twice", "model", WithJson(glb, j => "{\"asset\":{}," + j[1..]) },
            { "cut inside the JSON chunk", "model", glb[..(20 + BitConverter.ToInt32(glb, 12) / 2)] },
            { "a skin's key twice", "skinnedMesh", WithJson(skinned, j => Twice(j, "inverseBindMatrices")) },
            { "a skinned file cut inside the JSON chunk", "skinnedMesh", skinned[..(20 + BitConverter.ToInt32(skinned, 12) / 2)] },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedModels))]
    public void A_damaged_model_is_none_and_a_warning(string what, string kind, byte[] glb)
    {
        ArtPack pack = ArtPack.Open(Rezip(new PackWriter("damaged").Text("ok", "ok").Build(), "bad", kind, glb));
        using var log = new LogCapture();

        // The asset is asked for in three ways whatever its kind. A reader of the wrong kind gives
        // nothing, and the reader of the right kind must do so as well.
        Assert.True(pack.Mesh("bad") is null, what);
        Assert.Empty(pack.Model("bad"));
        Assert.Null(pack.SkinnedMesh("bad"));
        // Exactly one warning is expected over the three requests, so a mismatch of kind must not
        // add another.
        Assert.Single(log.Lines, l => l.StartsWith("warn") && l.Contains("bad"));
    }

    [Fact]
    public void Every_sample_pack_opens_and_every_asset_in_it_loads()
    {
        using var log = new LogCapture();
        JsonObject index = SampleLooks.Index();
        // A section is either a single entry with a key of its own or a map from names to entries,
        // so the first form is wrapped in a list to flatten both alike. The set then merges keys
        // that several names share.
        var keys = index.SelectMany(s => s.Value!["key"] is not null ? [s.Value] : s.Value!.AsObject().Select(m => m.Value!))
            .Select(e => e!["key"]!.ToString()).ToHashSet();
        // Compared in sorted order, the two lists must match in both directions: no index entry
        // without a pack, and no pack that the index fails to name.
        Assert.Equal(keys.Order(), SampleLooks.Packs.Keys.Order());
        foreach (var (key, bytes) in SampleLooks.Packs)
        {
            ArtPack pack = ArtPack.Open(bytes);
            Assert.Equal(key, pack.Name);
            foreach (string path in pack.Paths)
            {
                // A broken model comes back as an empty list, not null, so it is turned into null
                // here to fail like the others. Kinds without a case also become null, so a sample
                // that uses a skinned mesh, clip or template needs a case added first.
                object? made = pack.KindOf(path) switch
                {
                    PackEntryKind.Text => pack.Text(path),
                    PackEntryKind.Texture => pack.Texture(path),
                    PackEntryKind.Material => pack.Material(path),
                    PackEntryKind.Model => pack.Model(path) is { Count: > 0 } m ? m : null,
                    _ => null,
                };
                Assert.True(made is not null, $"{key}: {path}");
            }
        }
        // A warning can come from an asset that still loaded in part, so the log is checked as
        // well as the results.
        Assert.DoesNotContain(log.Lines, l => l.StartsWith("warn"));
    }

    [Fact]
    public void Sample_hulls_point_their_nose_along_minus_x_and_their_normals_follow_the_winding()
    {
        ArtPack pack = ArtPack.Open(SampleLooks.Packs["hull_sokol"]);
        Mesh hull = pack.Mesh("assets/looks/baked/hull_sokol/hull_sokol_hull.obj")!;
        // The length must exceed the height, and come to more than nine tenths of the width, so
        // wings may reach slightly wider than the hull is long.
        Assert.True(hull.Bounds.Size.X > hull.Bounds.Size.Y && hull.Bounds.Size.X > hull.Bounds.Size.Z * 0.9f);
        // The nose is the narrow end: few vertices near the front.
        var v = hull.Vertices.ToArray();
        // The two limits mark off a tenth of the length at each end: a hull from -10 to 10 has its
        // front below -8 and its back above 8.
        float front = hull.Bounds.Min.X + hull.Bounds.Size.X * 0.1f, back = hull.Bounds.Max.X - hull.Bounds.Size.X * 0.1f;
        // It is the greatest distance from the centre line that is compared, not the number of
        // vertices, so the end at low x must be the slimmer one.
        Assert.True(v.Where(p => p.X < front).Max(p => MathF.Abs(p.Z)) < v.Where(p => p.X > back).Max(p => MathF.Abs(p.Z)));
        // Stored normals agree with the winding the client's meshes use.
        var t = hull.Triangles.ToArray();
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            // Only the sign matters, so the face normal needs no normalising. A triangle with no
            // area gives zero and fails the test.
            Assert.True(Vector3.Dot(face, hull.Normals[t[i]]) > 0);
        }
    }

    /// <summary>
    /// Adds one asset with any bytes to a finished pack, which allows content that does not come
    /// from PackWriter's own methods.
    /// </summary>
    private static byte[] Rezip(byte[] pack, string path, string kind, byte[] data)
    {
        using var ms = new MemoryStream();
        // The bytes are written into an empty stream because one created over the array has a
        // fixed size and could not grow with the new entry.
        ms.Write(pack);
        using (var z = new ZipArchive(ms, ZipArchiveMode.Update, true))
        {
            ZipArchiveEntry table = z.GetEntry("pack.json")!;
            JsonObject o;
            // The reader must be closed before the entry is deleted, as an open entry cannot be
            // removed.
            using (var r = new StreamReader(table.Open())) o = JsonNode.Parse(r.ReadToEnd())!.AsObject();
            // The old table is deleted first, since creating an entry does not replace one of the
            // same name and the zip would then hold two.
            table.Delete();
            o["assets"]![path] = new JsonObject { ["kind"] = kind, ["file"] = "extra.bin" };
            using (var s = z.CreateEntry("pack.json").Open()) s.Write(Encoding.UTF8.GetBytes(o.ToJsonString()));
            using (var s = z.CreateEntry("extra.bin").Open()) s.Write(data);
        }
        // Taken after the archive is disposed, because in update mode the changes are written to
        // the stream only then.
        return ms.ToArray();
    }
}
