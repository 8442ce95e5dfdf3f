namespace Vantics.Engine;

using Vantics.Engine.Assets;

/// <summary>A picture as the UI and materials use it; its name is the last part of its asset path.</summary>
public sealed class Sprite
{
    public readonly string path, name;
    internal Sprite(string path) { this.path = path; name = path[(path.LastIndexOf('/') + 1)..]; }
    public override string ToString() => name;
}

/// <summary>
/// The one registry of authored assets, by path: templates ("prefab/man/man"), textures
/// ("texture/event/3"), sounds ("wav/gun") and animation clips. Content is made on first use and kept.
/// </summary>
public sealed class AssetRegistry
{
    readonly Dictionary<string, Action<GameObject>> _templates = new();
    readonly Dictionary<string, Func<TextureData>> _textures = new();
    readonly Dictionary<string, Lazy<TextureData>> _textureCache = new();
    readonly Dictionary<string, Func<SoundData>> _sounds = new();
    readonly Dictionary<string, SoundData> _soundCache = new();
    readonly Dictionary<string, Clip> _clips = new();
    readonly Dictionary<string, Sprite> _sprites = new();
    readonly HashSet<string> _reported = new();
    readonly object _lock = new();

    /// <summary>Told once per path of a texture or sound asked for but never registered ("texture: …", "sound: …").</summary>
    public Action<string> onMissing;

    void Missed(string kind, string path)
    {
        Action<string> report;
        lock (_lock) { if (!_reported.Add(path)) return; report = onMissing; }
        report?.Invoke(kind + ": " + path);
    }

    /// <summary>Says so, once, when a sound about to play is not registered.</summary>
    public void CheckSound(string path)
    {
        if (!string.IsNullOrEmpty(path) && !HasSound(path)) Missed("sound", path);
    }

    public void Template(string path, Action<GameObject> build) => _templates[path] = build;
    public void Texture(string path, Func<TextureData> make) => _textures[path] = make;
    public void Sound(string path, Func<SoundData> make) => _sounds[path] = make;
    public void AddClip(Clip clip) => _clips[clip.name] = clip;

    public bool HasTemplate(string path) => _templates.ContainsKey(path);
    public bool HasTexture(string path) => _textures.ContainsKey(path);
    public bool HasSound(string path) => _sounds.ContainsKey(path);
    public IEnumerable<string> TexturePaths => _textures.Keys;
    public IEnumerable<string> SoundPaths => _sounds.Keys;
    public IEnumerable<string> TemplatePaths => _templates.Keys;

    internal Action<GameObject> GetTemplate(string path) => _templates.TryGetValue(path, out var t) ? t : null;

    public Clip GetClip(string name) => _clips.TryGetValue(name, out var c) ? c : null;

    /// <summary>The sprite of a texture path; the same object every time, so sprites compare by reference.</summary>
    public Sprite Sprite(string path)
    {
        if (path == null) return null;
        lock (_lock)
        {
            if (_sprites.TryGetValue(path, out var s)) return s;
            if (_textures.ContainsKey(path)) return _sprites[path] = new Sprite(path);
        }
        Missed("texture", path);
        return null;
    }

    public TextureData GetTexture(string path)
    {
        Lazy<TextureData> made;
        lock (_lock)
        {
            if (!_textureCache.TryGetValue(path, out made))
            {
                if (!_textures.TryGetValue(path, out var make)) return null;
                // One painter per texture however many threads ask at once; painted outside the lock.
                _textureCache[path] = made = new Lazy<TextureData>(make, LazyThreadSafetyMode.ExecutionAndPublication);
            }
        }
        return made.Value;
    }

    /// <summary>Forgets a texture's pixels once a backend holds its own copy; asked for again, it is painted anew.</summary>
    public void ReleaseTexture(string path)
    {
        lock (_lock) _textureCache.Remove(path);
    }

    /// <summary>Forgets a sound's samples once a backend holds its own copy.</summary>
    public void ReleaseSound(string path)
    {
        lock (_lock) _soundCache.Remove(path);
    }

    /// <summary>Whether a texture's pixels are painted and held.</summary>
    public bool IsTextureMade(string path)
    {
        lock (_lock) return _textureCache.TryGetValue(path, out var t) && t.IsValueCreated;
    }

    /// <summary>A folder of at most this many textures is one event's set: showing one of them brings the rest.</summary>
    public const int SmallFolder = 8;

    /// <summary>
    /// The textures a scene showing this one is likely to swap in later: the same path up to its trailing
    /// digits ("…/man_mouth_0" → "…/man_mouth_1", …), and the rest of its folder when that is small.
    /// </summary>
    public void TextureFamily(string path, ICollection<string> into)
    {
        int slash = path.LastIndexOf('/');
        if (slash > 0)
        {
            var folder = path.AsSpan(0, slash + 1);
            lock (_lock)
            {
                int n = 0;
                foreach (var p in _textures.Keys)
                    if (p.AsSpan().StartsWith(folder, StringComparison.Ordinal) && p.IndexOf('/', slash + 1) < 0) n++;
                if (n <= SmallFolder)
                    foreach (var p in _textures.Keys)
                        if (p.AsSpan().StartsWith(folder, StringComparison.Ordinal) && p.IndexOf('/', slash + 1) < 0 && !into.Contains(p)) into.Add(p);
            }
        }
        int end = path.Length;
        while (end > 0 && char.IsAsciiDigit(path[end - 1])) end--;
        if (end == path.Length) return;
        var stem = path.AsSpan(0, end);
        lock (_lock)
            foreach (var p in _textures.Keys)
                if (p.Length > end && p.AsSpan().StartsWith(stem, StringComparison.Ordinal) && IsDigits(p.AsSpan(end)) && !into.Contains(p)) into.Add(p);
    }

    static bool IsDigits(ReadOnlySpan<char> s)
    {
        foreach (var c in s) if (!char.IsAsciiDigit(c)) return false;
        return true;
    }

    /// <summary>Paints the given textures on the thread pool, so a scene that is about to show them finds them ready.</summary>
    public Task Prewarm(IEnumerable<string> texturePaths)
    {
        var paths = texturePaths.ToArray();
        return Task.Run(() => Parallel.ForEach(paths, p => GetTexture(p)));
    }

    /// <summary>Makes every sound on the thread pool, so none is synthesised while a scene runs.</summary>
    public Task PrewarmSounds()
    {
        string[] sounds;
        lock (_lock) sounds = _sounds.Keys.ToArray();
        return Task.Run(() => Parallel.ForEach(sounds, p => GetSound(p)));
    }

    /// <summary>Makes every texture on the thread pool, so the first frames find them ready.</summary>
    public Task Prewarm()
    {
        string[] paths, sounds;
        lock (_lock) { paths = _textures.Keys.ToArray(); sounds = _sounds.Keys.ToArray(); }
        // Textures first (the first frame needs them), then the sounds, so no scene waits on synthesis.
        return Task.Run(() =>
        {
            Parallel.ForEach(paths, p => GetTexture(p));
            Parallel.ForEach(sounds, p => GetSound(p));
        });
    }

    public SoundData GetSound(string path)
    {
        Func<SoundData> make;
        lock (_lock)
        {
            if (_soundCache.TryGetValue(path, out var s)) return s;
            if (!_sounds.TryGetValue(path, out make)) return null;
        }
        // Made outside the lock, like textures: a sound being synthesised never blocks another.
        var made = make();
        lock (_lock)
        {
            if (_soundCache.TryGetValue(path, out var s)) return s;
            return _soundCache[path] = made;
        }
    }

    /// <summary>Every path in the list that the registry cannot serve.</summary>
    public List<string> Missing(IEnumerable<string> paths)
    {
        var missing = new List<string>();
        foreach (var p in paths)
        {
            bool ok = p.StartsWith("texture/") ? HasTexture(p) : p.StartsWith("wav/") ? HasSound(p) : p.StartsWith("clip/") ? _clips.ContainsKey(p[5..]) : HasTemplate(p);
            if (!ok) missing.Add(p);
        }
        return missing;
    }
}
