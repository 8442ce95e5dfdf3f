using System.Numerics;
using System.Text;
using Raylib_cs;
using Vantics.Engine;
using EColor = Vantics.Engine.Color;
using RColor = Raylib_cs.Color;
using EImage = Vantics.Engine.Image;

namespace Vantics.Desktop;

/// <summary>Draws the screen-space UI: pictures, rounded panels, text with outlines, key badges, clipping.</summary>
internal sealed unsafe class UiRenderer
{
    GameEngine _e;
    Font _font;
    GlyphAtlas _glyphs;
    bool _ownFont;
    const int FontBase = 72;
    readonly Dictionary<string, Texture2D> _textures = new();
    readonly HashSet<string> _missing = new();
    readonly Dictionary<string, bool> _hasAlpha = new();
    int _screenH;

    /// <summary>What a text needs to be drawn without work or garbage: its UTF-8 lines and measured sizes.</summary>
    sealed class TextCache
    {
        public int version = -1;
        public float boxW, boxH, size;
        /// <summary>Each line NUL-terminated; the buffers are kept and reused when the text changes.</summary>
        public byte[][] lines = new byte[1][];
        public float[] widths = new float[1];
        public int lineCount;
        public float drawSize;
    }

    sealed class BadgeCache { public byte[] utf8; public float width; }
    // By label, not by control: the few labels there are stay made, and no old scene's controls are kept alive.
    readonly Dictionary<string, BadgeCache> _badges = new(StringComparer.Ordinal);

    public UiRenderer(GameEngine e, string fontDir)
    {
        _e = e;
        LoadFont(fontDir);
    }

    /// <summary>Draws another engine from now on: an instant replay shown in place of the live one.</summary>
    public void Show(GameEngine e)
    {
        if (ReferenceEquals(e, _e)) return;
        _e = e;
        _meshVersion = _uiVersion = -1;
    }

    void LoadFont(string dir)
    {
        _glyphs = GlyphAtlas.TryLoad(dir, FontBase, _e.log);
        if (_glyphs != null)
        {
            _ownFont = true;
            _font = _glyphs.Font;
            return;
        }
        _e.log.Log("font: " + (dir ?? "(none)") + "/vantics-bold.otf could not be loaded, using the built-in font (Latin only)");
        _font = Raylib.GetFontDefault();
    }

    /// <summary>Adds the glyphs this frame's texts need before any of them is measured or drawn.</summary>
    void PrepareGlyphs()
    {
        if (_glyphs != null && _glyphs.Prepare(_e)) _font = _glyphs.Font;
    }

    /// <summary>What the textures held now take in the GL, mipmaps included, and the glyph atlas's part of it.</summary>
    public (long all, long glyphs) TextureBytes()
    {
        long all = 0;
        foreach (var t in _textures.Values) all += (long)t.Width * t.Height * 4 * 4 / 3;
        long glyphs = _glyphs != null ? (long)_glyphs.Width * _glyphs.Height * 2 * 4 / 3 : 0;
        return (all + glyphs, glyphs);
    }

    public void Unload()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_ownFont) _glyphs.Unload();
    }

    public bool TryTexture(string path, out Texture2D tex)
    {
        if (_textures.TryGetValue(path, out tex)) return true;
        if (_missing.Contains(path)) return false;
        if (!_e.assets.HasTexture(path))
        {
            _missing.Add(path);
            _e.log.Log("missing texture: " + path);
            return false;
        }
        // Made on first draw part-way through a scene; such a texture stays slow to draw, so say which.
        _e.log.Log("texture made mid-scene: " + path);
        return Upload(path, out tex);
    }

    /// <summary>Whether a texture has see-through pixels (drawn with the transparent meshes then).</summary>
    public bool HasAlpha(string path) => _hasAlpha.TryGetValue(path, out bool a) && a;

    /// <summary>A texture's pixels with all their mip levels, in native memory, ready to upload; made on any thread.</summary>
    struct Prepared
    {
        public Raylib_cs.Image image;
        public bool alpha;
        public string error;
    }

    Prepared Prepare(string path)
    {
        var r = new Prepared();
        try
        {
            var data = _e.assets.GetTexture(path);
            fixed (byte* p = data.Rgba)
            {
                var src = new Raylib_cs.Image { Data = p, Width = data.Width, Height = data.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                r.image = Raylib.ImageCopy(src);
            }
            // On the CPU, off the main thread: the software GL's own mipmap pass costs several
            // milliseconds per texture on the thread that draws.
            Raylib.ImageMipmaps(ref r.image);
            for (int i = 3; i < data.Rgba.Length; i += 4)
                if (data.Rgba[i] < 250) { r.alpha = true; break; }
        }
        catch (Exception ex) { r.error = ex.Message; }
        return r;
    }

    bool Upload(string path, out Texture2D tex) => Upload(path, Prepare(path), out tex);

    bool Upload(string path, Prepared prepared, out Texture2D tex)
    {
        tex = default;
        if (prepared.error != null || prepared.image.Data == null)
        {
            // A painter that fails is a bug to see in the log; the picture shows as missing.
            _missing.Add(path);
            _e.log.Log("texture failed: " + path + ": " + prepared.error);
            return false;
        }
        tex = Raylib.LoadTextureFromImage(prepared.image);
        Raylib.UnloadImage(prepared.image);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _hasAlpha[path] = prepared.alpha;
        _textures[path] = tex;
        // The GL holds the pixels now; the painted copy would only take memory.
        _e.assets.ReleaseTexture(path);
        return true;
    }

    Scene _prepared;
    int _preparedStage;
    readonly HashSet<string> _sceneTextures = new();

    /// <summary>
    /// Makes the textures of a scene when it loads, not on first draw: once when the scene is built and
    /// again after its first two frames (athletes are made as it starts), each time with the pictures a shown
    /// one swaps with (the same path up to trailing digits). After the first frame, textures the scene
    /// does not show are given back. Called before each frame is drawn; costs nothing in between.
    /// </summary>
    public void PrepareScene()
    {
        var s = _e.scene;
        if (s == null) return;
        bool first = !ReferenceEquals(s, _prepared);
        // Built, after the first frame, after the second: what the first frame makes (the athletes)
        // makes more as it starts in the second (their shadows).
        int stage = Math.Min(_e.sceneFrame, 2);
        if (!first && stage <= _preparedStage) { PrepareNew(s); return; }
        if (first) { _prepared = s; _sceneTextures.Clear(); }
        _preparedStage = stage;
        bool started = stage >= 1;
        var want = new List<string>();
        s.CollectTexturePaths(want);
        int shown = want.Count;
        for (int i = 0; i < shown; i++) _e.assets.TextureFamily(want[i], want);
        var make = new List<string>();
        foreach (var p in want)
        {
            _sceneTextures.Add(p);
            if (!_textures.ContainsKey(p) && !_missing.Contains(p) && _e.assets.HasTexture(p)) make.Add(p);
        }
        // Painted on all cores, uploaded here: the GL wants one thread.
        MakeAll(make);
        if (!started) return;
        List<string> drop = null;
        foreach (var p in _textures.Keys)
            if (!_sceneTextures.Contains(p)) (drop ??= new()).Add(p);
        if (drop == null) return;
        foreach (var p in drop)
        {
            Raylib.UnloadTexture(_textures[p]);
            _textures.Remove(p);
        }
    }

    /// <summary>Prepares on all cores, uploads here. A method of its own: the lambda's captures would
    /// otherwise be allocated on every call of the caller, including the frames that make nothing.</summary>
    void MakeAll(List<string> make)
    {
        var ready = new Prepared[make.Count];
        Parallel.For(0, make.Count, i => ready[i] = Prepare(make[i]));
        for (int i = 0; i < make.Count; i++) Upload(make[i], ready[i], out _);
    }

    int _meshVersion = -1, _uiVersion = -1;

    /// <summary>
    /// Objects that appeared since the last frame (a template made part-way through a scene) get their
    /// textures here, between frames, rather than in the middle of drawing.
    /// </summary>
    void PrepareNew(Scene s)
    {
        if (s.renderVersion != _meshVersion)
        {
            _meshVersion = s.renderVersion;
            var meshes = s.Renderables().meshes;
            for (int i = 0; i < meshes.Count; i++)
            {
                var t = meshes[i].texture;
                if (t != null && !_textures.ContainsKey(t) && !_missing.Contains(t)) TryTexture(t, out _);
            }
        }
        _e.ui.Collect();
        if (_e.ui.version != _uiVersion)
        {
            _uiVersion = _e.ui.version;
            var list = _e.ui.drawList;
            for (int i = 0; i < list.Count; i++)
            {
                var cs = list[i].Components;
                for (int k = 0; k < cs.Count; k++)
                    if (cs[k] is EImage img && img.sprite != null && !_textures.ContainsKey(img.sprite.path) && !_missing.Contains(img.sprite.path)) TryTexture(img.sprite.path, out _);
            }
        }
    }

    /// <summary>Textures held by the GL now, for tests and the benchmark.</summary>
    public int TextureCount => _textures.Count;

    Rectangle ToScreen(RectF r) => new(r.x, _screenH - r.y - r.h, r.w, r.h);

    // What the frame's texts came to, for the screenshots' checks: the smallest one drawn, and the first
    // whose lines leave its box, its clip or the window.
    float _smallest;
    GameObject _smallestGo, _cutGo;
    string _smallestKey, _cutKey;
    int _cuts;
    // The window, read once a frame: every text line is checked against it.
    Rectangle _window;
    Rectangle? _clipNow;
    // The controls drawn without a keycap that keys could otherwise reach (under the open dialog, if any).
    readonly GameObject[] _bare = new GameObject[8];
    int _bareCount;
    GameObject _bareRoot;

    /// <summary>"smallest=12.00 (g_0/te_howto_skip) cut=0": the last drawn frame's texts and keycaps, in window pixels.</summary>
    public string TextReport()
    {
        static string Name(GameObject go, string key) =>
            go == null ? "none" : (go.transform.parent != null ? go.transform.parent.gameObject.name + "/" : "") + go.name + (key != null ? " keycap " + key : "");
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var small = _smallestGo == null ? "none" : _smallest.ToString("0.00", inv) + " (" + Name(_smallestGo, _smallestKey) + ")";
        return "smallest=" + small + " cut=" + _cuts.ToString(inv) + (_cuts > 0 ? " (" + Name(_cutGo, _cutKey) + ")" : "");
    }

    /// <summary>"bare=2 (g_opt_page0/bu_a g_opt_page0/bu_b)": the last drawn frame's controls that showed no keycap.</summary>
    public string KeyReport()
    {
        var sb = new StringBuilder("bare=").Append(_bareCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        int n = Math.Min(_bareCount, _bare.Length);
        for (int i = 0; i < n; i++)
        {
            var go = _bare[i];
            sb.Append(i == 0 ? " (" : " ");
            if (go.transform.parent != null) sb.Append(go.transform.parent.gameObject.name).Append('/');
            sb.Append(go.name);
        }
        if (n > 0) sb.Append(_bareCount > n ? " …)" : ")");
        return sb.ToString();
    }

    void NoteBare(GameObject go, Selectable s)
    {
        if (!s.interactable || s.keyOnFace || s.nav == NavMode.Skip || (_bareRoot != null && !UiSystem.IsUnder(go, _bareRoot))) return;
        if (_bareCount < _bare.Length) _bare[_bareCount] = go;
        _bareCount++;
    }

    void NoteText(GameObject go, string key, float size, Rectangle line, Rectangle box)
    {
        if (size < _smallest) { _smallest = size; _smallestGo = go; _smallestKey = key; }
        const float Slack = 1.5f;
        bool Inside(Rectangle r) => line.X >= r.X - Slack && line.Y >= r.Y - Slack && line.X + line.Width <= r.X + r.Width + Slack && line.Y + line.Height <= r.Y + r.Height + Slack;
        bool ok = Inside(box) && Inside(_window) && (!_clipNow.HasValue || Inside(_clipNow.Value));
        if (ok) return;
        if (_cuts++ == 0) { _cutGo = go; _cutKey = key; }
    }

    public void Draw()
    {
        PrepareGlyphs();
        _screenH = Raylib.GetScreenHeight();
        _window = new Rectangle(0, 0, Raylib.GetScreenWidth(), _screenH);
        _smallest = float.MaxValue;
        _smallestGo = _cutGo = null;
        _smallestKey = _cutKey = null;
        _cuts = 0;
        _clipNow = null;
        _e.ui.Collect();
        Array.Clear(_bare);
        _bareCount = 0;
        _bareRoot = _e.ui.ModalRoot;
        var list = _e.ui.drawList;
        var infos = _e.ui.drawInfo;
        RectF? clip = null;
        _e.ui.BeginLayoutReads();
        try
        {
            DrawList(list, infos, ref clip);
            if (clip.HasValue) { Raylib.EndScissorMode(); clip = null; }
            DrawHighlights();
        }
        finally { _e.ui.EndLayoutReads(); }
        if (clip.HasValue) Raylib.EndScissorMode();
    }

    void DrawList(List<GameObject> list, UiSystem.DrawInfo[] infos, ref RectF? clip)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var go = list[i];
            ref readonly var info = ref infos[i];
            var c = info.clip?.rect?.DrawRect(out _);
            if (!SameClip(c, clip))
            {
                if (clip.HasValue) Raylib.EndScissorMode();
                clip = c;
                _clipNow = c.HasValue ? ToScreen(c.Value) : null;
                if (c.HasValue) { var s = ToScreen(c.Value); Raylib.BeginScissorMode((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height)); }
            }
            var comps = go.Components;
            for (int k = 0; k < comps.Count; k++)
            {
                var comp = comps[k];
                if (!comp.enabled) continue;
                if (comp is EImage img) DrawImage(go, img, info.tintButton);
                else if (comp is Text t) DrawText(go, t);
            }
            var b = info.button;
            if (b != null && b.enabled) Badge(go, b);
            var f = info.field;
            if (f != null && f.enabled && !f.isFocused) Badge(go, f);
            if (f != null && f.isFocused) DrawCaret(f);
            var tg = info.toggle;
            if (tg != null && tg.enabled) Badge(go, tg);
        }
    }

    static bool SameClip(RectF? a, RectF? b) => a.HasValue == b.HasValue && (!a.HasValue || (a.Value.x == b.Value.x && a.Value.y == b.Value.y && a.Value.w == b.Value.w && a.Value.h == b.Value.h));

    /// <summary>The image's colour under the nearest button at or above it, when that button tints this image.</summary>
    static EColor Tint(Button b, EImage img, EColor c)
    {
        if (b == null || b.targetGraphic != img) return c;
        var tint = !b.interactable ? b.disabledTint : b.isPressed ? b.pressedTint : b.hovered ? b.hoverTint : b.normalTint;
        return new EColor(MathF.Min(1, c.r * tint.r), MathF.Min(1, c.g * tint.g), MathF.Min(1, c.b * tint.b), c.a * tint.a);
    }

    void DrawImage(GameObject go, EImage img, Button tintButton)
    {
        var r = go.rect.DrawRect(out float scale);
        if (r.w <= 0 || r.h <= 0) return;
        var color = Tint(tintButton, img, img.color);
        if (color.a <= 0) return;
        var dst = ToScreen(r);
        var rc = DesktopHost.ToRl(color);
        if (img.sprite == null)
        {
            float radius = img.cornerRadius * scale;
            if (radius > 0.5f)
            {
                float roundness = MathF.Min(1, 2 * radius / MathF.Min(dst.Width, dst.Height));
                Raylib.DrawRectangleRounded(dst, roundness, 12, rc);
            }
            else Raylib.DrawRectangleRec(dst, rc);
            return;
        }
        if (!TryTexture(img.sprite.path, out var tex))
        {
            Raylib.DrawRectangleRec(dst, new RColor(255, 0, 255, 160));
            return;
        }
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (img.preserveAspect)
        {
            float k = MathF.Min(dst.Width / tex.Width, dst.Height / tex.Height);
            float w = tex.Width * k, h = tex.Height * k;
            dst = new Rectangle(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
        }
        if (img.type == ImageType.Sliced)
        {
            int bpx = (int)MathF.Min(img.border, MathF.Min(tex.Width, tex.Height) / 2f);
            var info = new NPatchInfo { Source = src, Left = bpx, Top = bpx, Right = bpx, Bottom = bpx, Layout = NPatchLayout.NinePatch };
            Raylib.DrawTextureNPatch(tex, info, dst, Vector2.Zero, 0, rc);
        }
        else Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, rc);
    }

    TextCache Layout(Text t, RectF r, float scale)
    {
        var cache = t.backendCache as TextCache;
        if (cache == null) t.backendCache = cache = new TextCache();
        float size = t.fontSize * scale;
        if (cache.version == t.version && cache.boxW == r.w && cache.boxH == r.h && cache.size == size) return cache;
        bool textChanged = cache.version != t.version;
        cache.version = t.version; cache.boxW = r.w; cache.boxH = r.h; cache.size = size;
        if (textChanged) Encode(cache, t.chars);
        float widest = 0;
        for (int i = 0; i < cache.lineCount; i++) widest = MathF.Max(widest, cache.widths[i]);
        float draw = size;
        if (t.bestFit && r.w > 0 && widest > 0)
        {
            float fitW = r.w / (widest / FontBase);
            float fitH = cache.lineCount > 0 && r.h > 0 ? r.h / (cache.lineCount * 1.15f) : draw;
            draw = MathF.Min(draw, MathF.Min(fitW, fitH));
        }
        cache.drawSize = MathF.Max(1, draw);
        return cache;
    }

    /// <summary>
    /// Splits the text into lines, each UTF-8 with a closing NUL, into the cache's own buffers, and
    /// measures them: a text that changes every frame (a clock) makes no garbage.
    /// </summary>
    void Encode(TextCache cache, ReadOnlySpan<char> text)
    {
        int n = 0;
        while (true)
        {
            int nl = text.IndexOf('\n');
            var line = nl < 0 ? text : text[..nl];
            if (n == cache.lines.Length)
            {
                Array.Resize(ref cache.lines, n * 2);
                Array.Resize(ref cache.widths, n * 2);
            }
            int need = Encoding.UTF8.GetMaxByteCount(line.Length) + 1;
            ref var buf = ref cache.lines[n];
            if (buf == null || buf.Length < need) buf = new byte[Math.Max(need, 16)];
            int len = Encoding.UTF8.GetBytes(line, buf);
            buf[len] = 0;
            fixed (byte* p = buf) cache.widths[n] = Raylib.MeasureTextEx(_font, (sbyte*)p, FontBase, 0).X;
            n++;
            if (nl < 0) break;
            text = text[(nl + 1)..];
        }
        cache.lineCount = n;
    }

    void DrawText(GameObject go, Text t)
    {
        if (t.chars.IsEmpty || t.color.a <= 0) return;
        var r = go.rect.DrawRect(out float scale);
        // Scaled to nothing, as an image would be: no text either.
        if (r.w <= 0 || r.h <= 0) return;
        var cache = Layout(t, r, scale);
        float size = cache.drawSize;
        float lineH = size * 1.15f;
        float total = lineH * cache.lineCount;
        var box = ToScreen(r);
        int a = (int)t.alignment;
        int col = a % 3, row = a / 3;
        float y0 = row == 0 ? box.Y : row == 1 ? box.Y + (box.Height - total) / 2 : box.Y + box.Height - total;
        var color = DesktopHost.ToRl(t.color);
        float o = t.outline * scale * (size / MathF.Max(1, t.fontSize * scale));
        var oc = DesktopHost.ToRl(t.outlineColor.WithAlpha(t.outlineColor.a * t.color.a));
        for (int i = 0; i < cache.lineCount; i++)
        {
            float w = cache.widths[i] * size / FontBase;
            float x = col == 0 ? box.X : col == 1 ? box.X + (box.Width - w) / 2 : box.X + box.Width - w;
            var pos = new Vector2(MathF.Round(x), MathF.Round(y0 + i * lineH + (lineH - size) / 2));
            NoteText(go, null, size, new Rectangle(pos.X, pos.Y, w, size), box);
            fixed (byte* p = cache.lines[i])
            {
                if (o > 0.3f)
                {
                    for (int k = 0; k < 4; k++)
                    {
                        float ang = k * MathF.PI / 2 + MathF.PI / 4;
                        Raylib.DrawTextEx(_font, (sbyte*)p, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o * 1.2f, size, 0, oc);
                    }
                }
                Raylib.DrawTextEx(_font, (sbyte*)p, pos, size, 0, color);
            }
        }
    }

    void Badge(GameObject go, Selectable s)
    {
        if (s.keyLabel.Length > 0) DrawBadge(go, s.keyLabel);
        else NoteBare(go, s);
    }

    void DrawBadge(GameObject go, string keyLabel)
    {
        if (!_badges.TryGetValue(keyLabel, out var bc))
        {
            bc = new BadgeCache { utf8 = Encoding.UTF8.GetBytes(keyLabel + "\0") };
            fixed (byte* p = bc.utf8) bc.width = Raylib.MeasureTextEx(_font, (sbyte*)p, FontBase, 0).X / FontBase;
            _badges[keyLabel] = bc;
        }
        var r = ToScreen(go.rect.DrawRect(out float scale));
        float size = 17 * scale;
        float w = MathF.Max(size * 1.3f, bc.width * size + size * 0.7f), h = size * 1.35f;
        // Tucked into the top-right corner, half outside, like a keycap sticker.
        var badge = new Rectangle(r.X + r.Width - w * 0.8f, r.Y - h * 0.3f, w, h);
        NoteText(go, keyLabel, size, badge, badge);
        Raylib.DrawRectangleRounded(badge, 0.5f, 8, new RColor(20, 24, 40, 235));
        Raylib.DrawRectangleRoundedLinesEx(badge, 0.5f, 8, MathF.Max(1, 1.5f * scale), new RColor(255, 255, 255, 220));
        fixed (byte* p = bc.utf8)
            Raylib.DrawTextEx(_font, (sbyte*)p, new Vector2(badge.X + (w - bc.width * size) / 2, badge.Y + (h - size) / 2), size, 0, new RColor(255, 230, 120, 255));
    }

    static readonly RColor[] s_highlight = { new(255, 200, 61, 255), new(86, 204, 242, 255) };

    /// <summary>Each player's highlight: a frame in the player's colour round the control it stands on, pulsing gently.</summary>
    void DrawHighlights()
    {
        var nav = _e.ui.navigator;
        Selectable first = null;
        for (int p = 0; p < 2; p++)
        {
            var s = nav.Shown(p);
            if (s == null || s.gameObject.rect == null) continue;
            var r = ToScreen(s.gameObject.rect.DrawRect(out float scale));
            // Two players on one control: the second frame goes round the first.
            float grow = (ReferenceEquals(s, first) ? 11 : 5) * scale;
            first ??= s;
            var box = new Rectangle(r.X - grow, r.Y - grow, r.Width + 2 * grow, r.Height + 2 * grow);
            float pulse = 0.75f + 0.25f * MathF.Sin(_e.time.frameCount * 0.12f);
            var c = s_highlight[p];
            c.A = (byte)(255 * pulse);
            float round = MathF.Min(0.5f, 24 * scale / MathF.Max(1, MathF.Min(box.Width, box.Height)));
            Raylib.DrawRectangleRoundedLinesEx(box, round, 8, MathF.Max(2, 4 * scale), c);
        }
    }

    void DrawCaret(InputField f)
    {
        if (f.textComponent == null || (_e.time.frameCount / 30) % 2 == 1) return;
        var t = f.textComponent;
        var r = t.gameObject.rect.DrawRect(out float scale);
        var cache = t.backendCache as TextCache;
        float size = cache?.drawSize ?? t.fontSize * scale;
        float w = cache != null && cache.lineCount > 0 && !t.chars.IsEmpty ? cache.widths[cache.lineCount - 1] * size / FontBase : 0;
        var box = ToScreen(r);
        int col = (int)t.alignment % 3;
        float x = col == 0 ? box.X + w : col == 1 ? box.X + (box.Width + w) / 2 : box.X + box.Width;
        Raylib.DrawRectangleRec(new Rectangle(x + 2, box.Y + (box.Height - size) / 2, MathF.Max(2, 2 * scale), size), new RColor(255, 255, 255, 230));
    }

    public Font Font { get { PrepareGlyphs(); return _font; } }
}
