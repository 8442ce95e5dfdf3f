namespace Vantics.Engine;

/// <summary>Where sounds go: the desktop's audio device, or nowhere when headless or without a device.</summary>
public interface IAudioOutput
{
    void Play(string soundPath, float volume, bool loop, int channel);
    void Stop(int channel);
    bool IsPlaying(int channel);
}

public sealed class SilentAudio : IAudioOutput
{
    /// <summary>What was asked to play, newest last: tests read it.</summary>
    public readonly List<string> played = new();
    public void Play(string soundPath, float volume, bool loop, int channel) { if (played.Count < 10000) played.Add(soundPath); }
    public void Stop(int channel) { }
    public bool IsPlaying(int channel) => false;
}

/// <summary>A sound source on an object: set its clip ("wav/gun") and play it.</summary>
public sealed class AudioSource : Component
{
    static int s_channels;
    public readonly int channel = Interlocked.Increment(ref s_channels);
    public string clip;
    public float volume = 1f;
    public bool loop;
    public bool playOnAwake;

    public void Play()
    {
        if (string.IsNullOrEmpty(clip)) return;
        engine.assets.CheckSound(clip);
        engine.audio.Play(clip, volume, loop, channel);
    }

    public void PlayOneShot(string soundPath, float vol = 1f)
    {
        engine.assets.CheckSound(soundPath);
        engine.audio.Play(soundPath, vol * volume, false, 0);
    }
    public void Stop() => engine.audio.Stop(channel);
    public bool isPlaying => engine.audio.IsPlaying(channel);

    public override void Start() { if (playOnAwake) Play(); }
    public override void OnDestroy() { if (loop) Stop(); }
}
