using System.Numerics;

namespace Vantics.Engine;

/// <summary>
/// Screen-space layout of a UI object, in reference pixels of a 1280×720 canvas that scales with the
/// window. The box spans anchorMin..anchorMax of the parent's box, grown by sizeDelta; the object's
/// transform.localPosition (x, y) moves its pivot from the anchors' reference point, and its
/// localScale scales it about the pivot. Origin at the bottom-left, y up.
/// </summary>
public sealed class RectTransform
{
    public readonly GameObject gameObject;
    public Vector2 anchorMin = new(0.5f, 0.5f), anchorMax = new(0.5f, 0.5f), pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);

    internal RectTransform(GameObject go) { gameObject = go; }

    public Vector2 anchoredPosition
    {
        get { var p = gameObject.transform.localPosition; return new Vector2(p.X, p.Y); }
        set { var p = gameObject.transform.localPosition; gameObject.transform.localPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The laid-out box in window pixels before this object's own scale; scale maps reference pixels to window pixels.</summary>
    public RectF ScreenRect(out float scale)
    {
        var r = Layout(out var s);
        scale = s.Y;
        return r;
    }

    /// <summary>The box as drawn, with this object's own scale applied about its pivot.</summary>
    public RectF DrawRect(out float scale)
    {
        var r = DrawRect(out Vector2 s);
        scale = s.Y;
        return r;
    }

    RectF DrawRect(out Vector2 s)
    {
        int pass = gameObject.engine.ui.layoutPass;
        if (pass != 0 && _pass == pass) { s = _passScale; return _passRect; }
        var r = Layout(out s);
        var ls = gameObject.transform.localScale;
        s *= new Vector2(ls.X, ls.Y);
        r = ScaleAboutPivot(r, pivot, new Vector2(ls.X, ls.Y));
        if (pass != 0) { _pass = pass; _passRect = r; _passScale = s; }
        return r;
    }

    // A box worked out during a read-only layout pass, kept for the rest of that pass: every child
    // asks for its parent's box, which would otherwise be worked out again up the whole chain.
    int _pass;
    RectF _passRect;
    Vector2 _passScale;

    RectF Layout(out Vector2 s)
    {
        var parent = gameObject.transform.parent?.gameObject;
        RectF pr;
        if (parent?.rect != null) pr = parent.rect.DrawRect(out s);
        else
        {
            var inp = gameObject.engine.input;
            pr = new RectF(0, 0, inp.screenWidth, inp.screenHeight);
            float c = CanvasScale(inp.screenWidth, inp.screenHeight);
            s = new Vector2(c, c);
        }
        float ax0 = pr.x + pr.w * anchorMin.X, ax1 = pr.x + pr.w * anchorMax.X;
        float ay0 = pr.y + pr.h * anchorMin.Y, ay1 = pr.y + pr.h * anchorMax.Y;
        float w = ax1 - ax0 + sizeDelta.X * s.X;
        float h = ay1 - ay0 + sizeDelta.Y * s.Y;
        var ap = anchoredPosition;
        float px = ax0 + (ax1 - ax0) * pivot.X + ap.X * s.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + ap.Y * s.Y;
        return new RectF(px - w * pivot.X, py - h * pivot.Y, w, h);
    }

    static RectF ScaleAboutPivot(RectF r, Vector2 pivot, Vector2 s)
    {
        if (s.X == 1 && s.Y == 1) return r;
        float px = r.x + r.w * pivot.X, py = r.y + r.h * pivot.Y;
        return new RectF(px - (px - r.x) * s.X, py - (py - r.y) * s.Y, r.w * s.X, r.h * s.Y);
    }

    /// <summary>
    /// Reference pixels to window pixels: the smaller of the width and height ratios, so the reference
    /// canvas always fits and no control is cut off in a narrow or a flat window.
    /// </summary>
    public static float CanvasScale(int w, int h) => MathF.Min(w / 1280f, h / 720f);

    /// <summary>Pixel position of the pivot on the screen.</summary>
    public Vector2 ScreenPosition
    {
        get { var r = ScreenRect(out _); return new Vector2(r.x + r.w * pivot.X, r.y + r.h * pivot.Y); }
    }

    // Authoring helpers.
    public RectTransform Anchor(float minX, float minY, float maxX, float maxY) { anchorMin = new(minX, minY); anchorMax = new(maxX, maxY); return this; }
    public RectTransform Anchor(float x, float y) { anchorMin = anchorMax = new(x, y); return this; }
    public RectTransform Pivot(float x, float y) { pivot = new(x, y); return this; }
    public RectTransform Size(float w, float h) { sizeDelta = new(w, h); return this; }
    public RectTransform Pos(float x, float y) { anchoredPosition = new(x, y); return this; }
    /// <summary>Stretch over the whole parent, inset by the given margins.</summary>
    public RectTransform Fill(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        sizeDelta = new(-(left + right), -(bottom + top));
        anchoredPosition = new((left - right) / 2, (bottom - top) / 2);
        return this;
    }
}
