using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vantics.Engine;

namespace Vantics.Desktop;

/// <summary>
/// The UI font's glyph texture, built from the characters actually drawn. The shipped font draws every
/// Hangul syllable, the kana and the JIS kanji, far too many to rasterise up front: the atlas starts with
/// the text table's characters (atlas-start.txt) and, once per simulated frame, adds whatever the scene's
/// texts hold that it lacks, packed into free space of the same texture. A character the font cannot draw
/// shows one placeholder box; the joiners and selectors of an emoji draw nothing, so an emoji is one box.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    /// <summary>What Raylib draws with. Its glyph and rectangle arrays belong to the atlas: refetch after <see cref="Prepare"/>.</summary>
    public Font Font;
    public int GlyphCount => _count;
    public int Width => _w;
    public int Height => _h;
    /// <summary>Flushes that added glyphs; at most one per simulated frame.</summary>
    public int Additions { get; private set; }

    const int Padding = 4;
    const int AtlasWidth = 2048, MaxHeight = 8192;
    /// <summary>Drawn for a character the font lacks: Raylib falls back to the last glyph whose value is '?'.</summary>
    public const int PlaceholderSource = 0x25A1;
    /// <summary>Parts of emoji sequences that draw nothing themselves: joiners, variation selectors, skin tones, keycaps.</summary>
    static readonly int[] s_invisible = BuildInvisible();

    readonly int _baseSize;
    readonly DebugLog _log;
    // The font file is mapped, not read: only the pages of the tables and glyphs rasterised so far
    // are ever in memory.
    System.IO.MemoryMappedFiles.MemoryMappedFile _map;
    System.IO.MemoryMappedFiles.MemoryMappedViewAccessor _view;
    byte* _file;
    int _fileSize;
    readonly ulong[] _covered = new ulong[0x10000 / 64], _present = new ulong[0x10000 / 64];
    int[] _pending = new int[64];
    int _pendingCount;
    GlyphInfo* _glyphs;
    Rectangle* _recs;
    int _count, _capacity;
    byte[] _alpha = Array.Empty<byte>();
    int _w, _h, _penX, _penY, _rowH, _spaceAdvance;
    bool _full;
    Scene _lastScene;
    int _lastFrame = -1;

    GlyphAtlas(int baseSize, DebugLog log) { _baseSize = baseSize; _log = log; }

    static int[] BuildInvisible()
    {
        var l = new List<int> { 0x200C, 0x200D, 0x20E3 };
        for (int c = 0xFE00; c <= 0xFE0F; c++) l.Add(c);
        for (int c = 0x1F3FB; c <= 0x1F3FF; c++) l.Add(c);
        return l.ToArray();
    }

    /// <summary>The atlas over dir's vantics-bold.otf, codepoints.txt and atlas-start.txt, or null when any is missing or unreadable.</summary>
    public static GlyphAtlas TryLoad(string dir, int baseSize, DebugLog log)
    {
        if (dir == null) return null;
        string path = Path.Combine(dir, "vantics-bold.otf");
        string cps = Path.Combine(dir, "codepoints.txt"), start = Path.Combine(dir, "atlas-start.txt");
        if (!File.Exists(path) || !File.Exists(cps)) return null;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var a = new GlyphAtlas(baseSize, log);
        if (!a.Open(path, ReadList(cps), File.Exists(start) ? ReadList(start) : null)) { a.Unload(); return null; }
        log.Log(string.Create(CultureInfo.InvariantCulture, $"glyph atlas: {a._count} glyphs in a {a._w}x{a._h} atlas at start, {clock.Elapsed.TotalMilliseconds:F0} ms"));
        return a;
    }

    public static int[] ReadList(string path) =>
        File.ReadLines(path).Where(l => l.Trim().Length > 0).Select(l => int.Parse(l.Trim(), CultureInfo.InvariantCulture)).ToArray();

    public bool Covers(int cp) => cp >= 0 && cp < 0x10000 && (_covered[cp >> 6] & (1UL << (cp & 63))) != 0;
    public bool Holds(int cp) => cp >= 0 && cp < 0x10000 && (_present[cp >> 6] & (1UL << (cp & 63))) != 0;

    bool Open(string path, int[] covered, int[] start)
    {
        long size = new FileInfo(path).Length;
        if (size <= 0 || size > int.MaxValue) return false;
        _map = System.IO.MemoryMappedFiles.MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        _view = _map.CreateViewAccessor(0, size, System.IO.MemoryMappedFiles.MemoryMappedFileAccess.Read);
        _view.SafeMemoryMappedViewHandle.AcquirePointer(ref _file);
        _file += _view.PointerOffset;
        _fileSize = (int)size;
        foreach (var cp in covered)
            if (cp >= 0 && cp < 0x10000) _covered[cp >> 6] |= 1UL << (cp & 63);

        // Printable ASCII first: Raylib looks glyphs up one by one from the start, and '?' must come
        // before the placeholder so that a real question mark still finds itself.
        var first = new List<int>();
        for (int c = 0x20; c < 0x7F; c++) if (Covers(c)) first.Add(c);
        if (Covers(PlaceholderSource)) first.Add(PlaceholderSource);
        foreach (var cp in start ?? covered.Where(c => c < 0x80).ToArray())
            if (cp >= 0x7F && cp != PlaceholderSource && Covers(cp)) first.Add(cp);
        if (!Covers('?')) return false;

        // Rows of glyphs about a base size high: the start set decides the first height.
        _w = AtlasWidth;
        _h = 0;
        foreach (var cp in first) Mark(cp);
        Queue(first);
        if (!AddPending(initial: true) || _count == 0) return false;
        AddInvisible();
        AddPlaceholder();
        Refresh();
        return true;
    }

    void Mark(int cp) => _present[cp >> 6] |= 1UL << (cp & 63);

    void Queue(List<int> cps)
    {
        foreach (var cp in cps) Push(cp);
    }

    void Push(int cp)
    {
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = cp;
    }

    /// <summary>Queues the characters of s that the font draws and the atlas lacks. Allocation-free when nothing is new.</summary>
    public void Need(string s) => Need(s.AsSpan());

    /// <summary>Queues the characters of a text the atlas lacks; read as characters, so a clock's text is never made a string.</summary>
    public void Need(ReadOnlySpan<char> s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            int cp = s[i];
            if (cp < 0x80 || char.IsSurrogate(s[i])) continue;   // ASCII is always in; astral planes never are
            ulong bit = 1UL << (cp & 63);
            if ((_present[cp >> 6] & bit) != 0 || (_covered[cp >> 6] & bit) == 0) continue;
            _present[cp >> 6] |= bit;
            Push(cp);
        }
    }

    /// <summary>
    /// Once per simulated frame (texts change only in frames) gathers the scene's texts and adds their new
    /// characters in one go, before anything is measured or drawn. True when the font changed.
    /// </summary>
    public bool Prepare(GameEngine e)
    {
        var scene = e.scene;
        int frame = e.time.frameCount;
        if (scene == _lastScene && frame == _lastFrame && _pendingCount == 0) return false;
        _lastScene = scene;
        _lastFrame = frame;
        if (scene != null)
        {
            var comps = scene.AllComponents;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Text t: Need(t.chars); break;
                    case TextMesh tm: Need(tm.text); break;
                    case Button b: Need(b.keyLabel); break;
                    case InputField f: Need(f.keyLabel); break;
                    case Toggle tg: Need(tg.keyLabel); break;
                }
            }
        }
        if (_pendingCount == 0) return false;
        int before = _count, asked = _pendingCount;
        AddPending(initial: false);
        Refresh();
        Additions++;
        _log.Log("glyph atlas: " + (_count - before) + " of " + asked + " new characters added (" + _count + " glyphs, " + _w + "x" + _h + ")");
        return true;
    }

    void Refresh()
    {
        Font.BaseSize = _baseSize;
        Font.GlyphCount = _count;
        Font.GlyphPadding = Padding;
        Font.Glyphs = _glyphs;
        Font.Recs = _recs;
    }

    /// <summary>Rasterises the queued characters, packs them and uploads what changed.</summary>
    bool AddPending(bool initial)
    {
        int n = _pendingCount, requested = n;
        _pendingCount = 0;
        if (n == 0) return true;
        if (_full) return false;
        GlyphInfo* made;
        fixed (int* cps = _pending) made = Raylib.LoadFontData(_file, _fileSize, _baseSize, cps, n, FontType.Default);
        if (made == null) { _log.Log("font: could not rasterise " + n + " glyphs"); return false; }
        EnsureCapacity(_count + n + s_invisible.Length + 1);

        // Pack first (the texture may have to grow), then copy pixels and upload once.
        int dirtyTop = int.MaxValue, dirtyBottom = 0, oldH = _h;
        int added = 0;
        var spots = new (int x, int y)[n];
        for (int i = 0; i < n; i++)
        {
            var g = made[i];
            int gw = g.Image.Data == null ? 0 : g.Image.Width, gh = g.Image.Data == null ? 0 : g.Image.Height;
            int cw = gw + 2 * Padding, ch = Math.Max(gh, 1) + 2 * Padding;
            if (_penX + cw > _w) { _penX = 0; _penY += _rowH; _rowH = 0; }
            if (_penY + ch > _h && !Grow(_penY + ch, initial))
            {
                if (!_full) _log.Log("font: glyph atlas full at " + _w + "x" + _h + "; " + (n - i) + " characters will show as boxes");
                _full = true;
                n = i;
                break;
            }
            spots[i] = (_penX, _penY);
            _penX += cw;
            _rowH = Math.Max(_rowH, ch);
            dirtyTop = Math.Min(dirtyTop, _penY);
            dirtyBottom = Math.Max(dirtyBottom, _penY + ch);
        }
        for (int i = 0; i < n; i++)
        {
            var g = made[i];
            var (x, y) = spots[i];
            int gw = g.Image.Data == null ? 0 : g.Image.Width, gh = g.Image.Data == null ? 0 : g.Image.Height;
            var src = (byte*)g.Image.Data;
            for (int r = 0; r < gh; r++)
                new ReadOnlySpan<byte>(src + r * gw, gw).CopyTo(_alpha.AsSpan((y + Padding + r) * _w + x + Padding, gw));
            int adv = g.AdvanceX;
            if (g.Value == ' ') _spaceAdvance = adv;
            // Spaces other than the plain one come back without a width; they still take one.
            if (gw == 0 && adv == 0 && char.IsWhiteSpace((char)g.Value)) adv = _spaceAdvance > 0 ? _spaceAdvance : _baseSize / 4;
            _glyphs[_count] = new GlyphInfo { Value = g.Value, OffsetX = g.OffsetX, OffsetY = g.OffsetY, AdvanceX = adv };
            _recs[_count] = new Rectangle(x + Padding, y + Padding, gw, gh);
            _count++;
            added++;
        }
        Raylib.UnloadFontData(made, requested);

        if (Font.Texture.Id == 0 || _h != oldH) Upload();
        else if (added > 0 && dirtyBottom > dirtyTop) UploadRows(dirtyTop, dirtyBottom);
        return true;
    }

    bool Grow(int needed, bool initial)
    {
        int h = _h == 0 ? 256 : _h;
        while (h < needed) h = initial ? h + 256 : h * 2;
        // The first build leaves a row or two of room for the names that come later.
        if (initial) h = Math.Min(MaxHeight, h + 256);
        if (h > MaxHeight) return false;
        var bigger = new byte[_w * h];
        _alpha.AsSpan().CopyTo(bigger);
        _alpha = bigger;
        _h = h;
        return true;
    }

    void EnsureCapacity(int n)
    {
        if (n <= _capacity) return;
        int cap = Math.Max(n, _capacity * 2);
        _glyphs = (GlyphInfo*)NativeMemory.Realloc(_glyphs, (nuint)(cap * sizeof(GlyphInfo)));
        _recs = (Rectangle*)NativeMemory.Realloc(_recs, (nuint)(cap * sizeof(Rectangle)));
        _capacity = cap;
    }

    /// <summary>Zero-width entries for the invisible parts of emoji sequences.</summary>
    void AddInvisible()
    {
        EnsureCapacity(_count + s_invisible.Length);
        foreach (var cp in s_invisible)
        {
            _glyphs[_count] = new GlyphInfo { Value = cp };
            _recs[_count] = new Rectangle(0, 0, 0, 0);
            _count++;
        }
    }

    /// <summary>A copy of the box glyph under '?': Raylib's lookup falls back to the last '?' it meets, the real one comes first.</summary>
    void AddPlaceholder()
    {
        for (int i = 0; i < _count; i++)
        {
            if (_glyphs[i].Value != PlaceholderSource) continue;
            EnsureCapacity(_count + 1);
            _glyphs[_count] = _glyphs[i];
            _glyphs[_count].Value = '?';
            _recs[_count] = _recs[i];
            _count++;
            return;
        }
    }

    /// <summary>Rows top..bottom of the alpha copy as the texture's grey-and-alpha pixels, in native memory freed at once.</summary>
    byte* GreyAlpha(int top, int bottom)
    {
        int n = _w * (bottom - top);
        var ga = (byte*)NativeMemory.Alloc((nuint)(n * 2));
        fixed (byte* a = _alpha)
        {
            var src = a + top * _w;
            for (int i = 0; i < n; i++) { ga[2 * i] = 255; ga[2 * i + 1] = src[i]; }
        }
        return ga;
    }

    void Upload()
    {
        var old = Font.Texture;
        var ga = GreyAlpha(0, _h);
        var img = new Raylib_cs.Image { Data = ga, Width = _w, Height = _h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
        Font.Texture = Raylib.LoadTextureFromImage(img);
        NativeMemory.Free(ga);
        Raylib.GenTextureMipmaps(ref Font.Texture);
        Raylib.SetTextureFilter(Font.Texture, TextureFilter.Trilinear);
        if (old.Id != 0)
        {
            // Quads of this frame may still point at the old texture.
            Rlgl.DrawRenderBatchActive();
            Raylib.UnloadTexture(old);
        }
    }

    void UploadRows(int top, int bottom)
    {
        var ga = GreyAlpha(top, bottom);
        Rlgl.DrawRenderBatchActive();
        Raylib.UpdateTextureRec(Font.Texture, new Rectangle(0, top, _w, bottom - top), ga);
        NativeMemory.Free(ga);
        Raylib.GenTextureMipmaps(ref Font.Texture);
    }

    public void Unload()
    {
        if (Font.Texture.Id != 0) Raylib.UnloadTexture(Font.Texture);
        Font = default;
        if (_file != null) _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _file = null;
        _view?.Dispose();
        _map?.Dispose();
        _view = null; _map = null;
        NativeMemory.Free(_glyphs);
        NativeMemory.Free(_recs);
        _glyphs = null; _recs = null;
        _count = _capacity = 0;
        _alpha = Array.Empty<byte>();
    }
}
