namespace Orvantis.Engine.Audio;

public enum AudioCommandKind : byte { Start, Stop, Volume }

/// <summary>What the main thread asks of the audio thread about one voice slot.</summary>
public struct AudioCommand
{
    public AudioCommandKind Kind;
    public int Slot;
    public AudioClip? Clip;
    public long StartFrame;
    public long OffsetFrames;
    public bool Loop;
    public float Volume;
}
