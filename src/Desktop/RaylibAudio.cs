using Raylib_cs;
using Vantics.Engine;

namespace Vantics.Desktop;

/// <summary>Sounds through the default audio device; each sound has a few voices so quick repeats overlap.</summary>
internal sealed unsafe class RaylibAudio : IAudioOutput
{
    readonly GameEngine _e;
    readonly Dictionary<string, Sound[]> _voices = new();
    readonly Dictionary<string, int> _nextVoice = new();
    readonly Dictionary<int, (string path, Sound sound, bool loop, float volume)> _channels = new();
    const int Voices = 4;
    float _music = 1, _effects = 1;

    RaylibAudio(GameEngine e) { _e = e; }

    public static RaylibAudio TryOpen(GameEngine e)
    {
        // Looking for a device that is not there makes the sound libraries complain, on the terminal and
        // through Raylib: all of it becomes the one line below.
        NativeLog.QuietAlsa();
        NativeLog.Hold();
        string why = null;
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                // A device that opened with complaints: those are worth their lines.
                foreach (var m in NativeLog.Release()) e.log.Log("raylib: " + m);
                return new RaylibAudio(e);
            }
        }
        catch (Exception ex) { why = ex.Message; }
        var held = NativeLog.Release();
        why ??= held.Count > 0 ? held[0] : null;
        e.log.Log("audio: no output device, the game stays silent" + (why != null ? " (" + why + ")" : ""));
        return null;
    }

    Sound[] Load(string path)
    {
        if (_voices.TryGetValue(path, out var v)) return v;
        var data = _e.assets.GetSound(path);
        // The cached null makes later plays of this path return silently, so a missing sound is
        // looked up and logged once.
        if (data == null) { _e.log.Log("missing sound: " + path); return _voices[path] = null; }
        v = new Sound[Voices];
        fixed (short* p = data.Samples)
        {
            // With one 16-bit channel each short is one frame, so the array length is the frame
            // count.
            var wave = new Wave { SampleCount = (uint)data.Samples.Length, SampleRate = (uint)data.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            v[0] = Raylib.LoadSoundFromWave(wave);
        }
        // Aliases share voice 0's sample data and add only their own playback state.
        for (int i = 1; i < Voices; i++) v[i] = Raylib.LoadSoundAlias(v[0]);
        // The device holds the samples now.
        _e.assets.ReleaseSound(path);
        return _voices[path] = v;
    }

    public void Play(string soundPath, float volume, bool loop, int channel)
    {
        var v = Load(soundPath);
        if (v == null) return;
        _nextVoice.TryGetValue(soundPath, out int k);
        _nextVoice[soundPath] = (k + 1) % Voices;
        var s = v[k];
        Raylib.SetSoundVolume(s, Math.Clamp(volume * Share(soundPath), 0, 1));
        Raylib.PlaySound(s);
        if (channel != 0) _channels[channel] = (soundPath, s, loop, volume);
    }

    /// <summary>The music's and the effects' share of the master volume; sounds still playing follow at once.</summary>
    public void SetVolumes(float music, float effects)
    {
        _music = Math.Clamp(music, 0, 1);
        _effects = Math.Clamp(effects, 0, 1);
        foreach (var c in _channels.Values) Raylib.SetSoundVolume(c.sound, Math.Clamp(c.volume * Share(c.path), 0, 1));
    }

    float Share(string path) => path.StartsWith("wav/music", StringComparison.Ordinal) ? _music : _effects;

    public void Stop(int channel)
    {
        // Removing the entry also keeps Pump from restarting a stopped loop.
        if (_channels.Remove(channel, out var c)) Raylib.StopSound(c.sound);
    }

    public bool IsPlaying(int channel) => _channels.TryGetValue(channel, out var c) && Raylib.IsSoundPlaying(c.sound);

    /// <summary>Restarts looping sounds that ran out.</summary>
    public void Pump()
    {
        foreach (var kv in _channels)
            if (kv.Value.loop && !Raylib.IsSoundPlaying(kv.Value.sound)) Raylib.PlaySound(kv.Value.sound);
    }

    public void Close()
    {
        foreach (var v in _voices.Values)
        {
            if (v == null) continue;
            // Aliases go before voice 0, which owns the samples they read.
            for (int i = 1; i < v.Length; i++) Raylib.UnloadSoundAlias(v[i]);
            Raylib.UnloadSound(v[0]);
        }
        Raylib.CloseAudioDevice();
    }
}
