using Orvantis.Engine.Storage;

namespace Orvantis.Engine.Audio;

/// <summary>Packaged sound files loaded by name into clips at the mixer's rate, at once or on a worker.</summary>
public static class AudioClips
{
    /// <summary>The clip, or null when the resource is missing or is not a sound file.</summary>
    public static AudioClip? Load(PackagedResources resources, AudioSystem audio, string resource, string? name = null)
    {
        byte[]? bytes = resources.TryReadBytes(resource);
        if (bytes == null) return null;
        try
        {
            return audio.Prepare(AudioCodec.Decode(name ?? resource, bytes));
        }
        catch (AudioDecodeException e)
        {
            App.Log.Warn("звук: " + e.Message);
            return null;
        }
    }

    /// <summary>As <see cref="Load"/>, decoded on a worker; awaiting it from a step resumes on the main thread.</summary>
    public static Task<AudioClip?> LoadAsync(PackagedResources resources, AudioSystem audio, string resource, string? name = null) =>
        Task.Run(() => Load(resources, audio, resource, name));
}
