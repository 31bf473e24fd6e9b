/*
 * Opens packs in memory for the store tests, either ready-made samples by key or new ones built
 * around a given description.
 */
using System.Text.Json.Nodes;
using Orvantis.Engine.Packs;
using Orvantis.PackBuilder;
using Orvantis.PackBuilder.Samples;
using Xunit;

namespace Orvantis.Client.Tests.Looks.Store;

/// <summary>Packs for the store tests: the stand-in's sample packs, or a pack holding only a description.</summary>
internal static class StorePacks
{
    public static ArtPack Sample(string key) => ArtPack.Open(SampleLooks.Packs[key]);

    /// <summary>
    /// With null JSON the pack holds just an unrelated text file, so it opens normally but has no
    /// description to read.
    /// </summary>
    public static ArtPack Described(string name, string? json)
    {
        var p = new PackWriter(name);
        if (json is not null) p.Text(p.Stem + ".json", json);
        else p.Text(p.Folder + "other.txt", "");
        return ArtPack.Open(p.Build());
    }

    public static ArtPack Described(string name, JsonObject json) => Described(name, json.ToJsonString());
}

/// <summary>
/// LooksStore keeps static state, so classes in this collection must not run in parallel.
/// </summary>
[CollectionDefinition("looks store", DisableParallelization = true)]
public sealed class LooksStoreCollection;
