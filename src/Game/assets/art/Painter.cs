using System.Runtime.CompilerServices;
using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>An 8-bit straight-alpha colour.</summary>
public readonly struct Col : IEquatable<Col>
{
    public readonly byte R, G, B, A;
    public Col(byte r, byte g, byte b, byte a = 255) { R = r; G = g; B = b; A = a; }

    /// <summary>From 0xRRGGBB and an opacity 0..1.</summary>
    public static Col Hex(uint rgb, float alpha = 1f) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, ToByte(alpha * 255f));

    public static readonly Col White = new(255, 255, 255), Black = new(0, 0, 0), Transparent = new(0, 0, 0, 0);

    public Col WithAlpha(float alpha) => new(R, G, B, ToByte(alpha * 255f));

    /// <summary>Towards white for f &gt; 0, towards black for f &lt; 0 (|f| up to 1); alpha kept.</summary>
    public Col Shade(float f) => f >= 0
        ? new(ToByte(R + (255 - R) * f), ToByte(G + (255 - G) * f), ToByte(B + (255 - B) * f), A)
        : new(ToByte(R * (1 + f)), ToByte(G * (1 + f)), ToByte(B * (1 + f)), A);

    public static Col Lerp(Col a, Col b, float t) => new(
        ToByte(a.R + (b.R - a.R) * t), ToByte(a.G + (b.G - a.G) * t),
        ToByte(a.B + (b.B - a.B) * t), ToByte(a.A + (b.A - a.A) * t));

    internal static byte ToByte(float v) => v <= 0 ? (byte)0 : v >= 255 ? (byte)255 : (byte)(v + 0.5f);

    public bool Equals(Col o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object obj) => obj is Col c && Equals(c);
    public override int GetHashCode() => R | G << 8 | B << 16 | A << 24;
    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}

/// <summary>What a shape is filled with: a solid colour or a two-stop linear or radial gradient.</summary>
public readonly struct Paint
{
    private enum Kind : byte { Solid, Linear, Radial }
    private readonly Kind _kind;
    private readonly Col _c0, _c1;
    private readonly float _x0, _y0, _dx, _dy, _inv;

    private Paint(Kind kind, Col c0, Col c1, float x0, float y0, float dx, float dy, float inv)
    { _kind = kind; _c0 = c0; _c1 = c1; _x0 = x0; _y0 = y0; _dx = dx; _dy = dy; _inv = inv; }

    public static implicit operator Paint(Col c) => new(Kind.Solid, c, c, 0, 0, 0, 0, 0);

    /// <summary>c0 at (x0,y0) blending to c1 at (x1,y1), constant beyond both ends.</summary>
    public static Paint Linear(float x0, float y0, Col c0, float x1, float y1, Col c1)
    {
        float dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        return new(Kind.Linear, c0, c1, x0, y0, dx, dy, len2 > 0 ? 1f / len2 : 0);
    }
    public static Paint Vertical(float y0, Col top, float y1, Col bottom) => Linear(0, y0, top, 0, y1, bottom);
    public static Paint Horizontal(float x0, Col left, float x1, Col right) => Linear(x0, 0, left, x1, 0, right);

    /// <summary>c0 at the centre blending to c1 at radius r.</summary>
    public static Paint Radial(float cx, float cy, float r, Col c0, Col c1) =>
        new(Kind.Radial, c0, c1, cx, cy, 0, 0, r > 0 ? 1f / r : 0);

    [MethodImpl(Shape.Hot)]
    internal Col At(float x, float y)
    {
        if (_kind == Kind.Solid) return _c0;
        float t = _kind == Kind.Linear
            ? ((x - _x0) * _dx + (y - _y0) * _dy) * _inv
            : MathF.Sqrt((x - _x0) * (x - _x0) + (y - _y0) * (y - _y0)) * _inv;
        return Col.Lerp(_c0, _c1, Math.Clamp(t, 0f, 1f));
    }
}

/// <summary>
/// A 2-D region as a signed distance in pixels (negative inside) plus a bounding box.
/// Distances give analytic anti-aliasing and let shapes be grown, stroked and combined.
/// </summary>
public sealed class Shape
{
    // Textures are painted once at start-up, so hot code is compiled fully optimised straight away
    // instead of running through the slow first JIT tier.
    internal const MethodImplOptions Hot = MethodImplOptions.AggressiveOptimization;

    public readonly Func<float, float, float> Dist;
    public readonly float X0, Y0, X1, Y1;

    public Shape(Func<float, float, float> dist, float x0, float y0, float x1, float y1)
    { Dist = dist; X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; }

    public static Shape Rect(float x, float y, float w, float h) => RoundRect(x, y, w, h, 0);

    public static Shape RoundRect(float x, float y, float w, float h, float r)
    {
        r = MathF.Min(r, MathF.Min(w, h) * 0.5f);
        float cx = x + w * 0.5f, cy = y + h * 0.5f, hx = w * 0.5f - r, hy = h * 0.5f - r;
        return new([MethodImpl(Hot)] (px, py) =>
        {
            float qx = MathF.Abs(px - cx) - hx, qy = MathF.Abs(py - cy) - hy;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
        }, x, y, x + w, y + h);
    }

    public static Shape Circle(float cx, float cy, float r) =>
        new([MethodImpl(Hot)] (px, py) => MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy)) - r, cx - r, cy - r, cx + r, cy + r);

    public static Shape Ellipse(float cx, float cy, float rx, float ry)
    {
        if (MathF.Abs(rx - ry) < 1e-3f) return Circle(cx, cy, rx);
        // First-order distance estimate: exact enough for a one-pixel edge ramp.
        return new([MethodImpl(Hot)] (px, py) =>
        {
            float x = px - cx, y = py - cy;
            float k0 = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
            float k1 = MathF.Sqrt(x * x / (rx * rx * rx * rx) + y * y / (ry * ry * ry * ry));
            return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
        }, cx - rx, cy - ry, cx + rx, cy + ry);
    }

    /// <summary>A segment with round caps, radius r0 at (x0,y0) tapering to r1 at (x1,y1).</summary>
    public static Shape Capsule(float x0, float y0, float x1, float y1, float r0, float r1 = -1)
    {
        if (r1 < 0) r1 = r0;
        float bx = x1 - x0, by = y1 - y0, l2 = bx * bx + by * by, inv = l2 > 0 ? 1f / l2 : 0;
        float rm = MathF.Max(r0, r1);
        return new([MethodImpl(Hot)] (px, py) =>
        {
            float ax = px - x0, ay = py - y0;
            float h = Math.Clamp((ax * bx + ay * by) * inv, 0f, 1f);
            float dx = ax - bx * h, dy = ay - by * h;
            return MathF.Sqrt(dx * dx + dy * dy) - (r0 + (r1 - r0) * h);
        }, MathF.Min(x0, x1) - rm, MathF.Min(y0, y1) - rm, MathF.Max(x0, x1) + rm, MathF.Max(y0, y1) + rm);
    }

    /// <summary>Connected round-capped segments through xy pairs, as one region (no seams at the joints).</summary>
    public static Shape Polyline(float r, params float[] xy)
    {
        Shape s = Capsule(xy[0], xy[1], xy[2], xy[3], r);
        for (int i = 2; i + 3 < xy.Length; i += 2) s |= Capsule(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], r);
        return s;
    }

    /// <summary>A filled polygon (even-odd) through xy pairs.</summary>
    public static Shape Polygon(params float[] xy)
    {
        int n = xy.Length / 2;
        // per edge i (from vertex i to vertex i-1): start, direction, 1/length^2
        var e = new float[n * 5];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float vx = xy[2 * i], vy = xy[2 * i + 1], ex = xy[2 * j] - vx, ey = xy[2 * j + 1] - vy;
            e[5 * i] = vx; e[5 * i + 1] = vy; e[5 * i + 2] = ex; e[5 * i + 3] = ey; e[5 * i + 4] = 1f / (ex * ex + ey * ey + 1e-12f);
            x0 = MathF.Min(x0, vx); x1 = MathF.Max(x1, vx); y0 = MathF.Min(y0, vy); y1 = MathF.Max(y1, vy);
        }
        return new([MethodImpl(Hot)] (px, py) =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int k = 0; k < e.Length; k += 5)
            {
                float wx = px - e[k], wy = py - e[k + 1], ex = e[k + 2], ey = e[k + 3];
                float h = (wx * ex + wy * ey) * e[k + 4];
                h = h < 0 ? 0 : h > 1 ? 1 : h;
                float bx = wx - ex * h, by = wy - ey * h, dd = bx * bx + by * by;
                if (dd < d) d = dd;
                bool c1 = wy >= 0, c2 = wy < ey, c3 = ex * wy > ey * wx;
                if (c1 == c2 && c2 == c3) inside = !inside;
            }
            return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
        }, x0, y0, x1, y1);
    }

    /// <summary>Regular star with n points.</summary>
    public static Shape Star(float cx, float cy, float rOuter, float rInner, int n = 5, float rotDeg = -90)
    {
        var xy = new float[n * 4];
        for (int i = 0; i < n * 2; i++)
        {
            float a = (rotDeg + i * 180f / n) * MathF.PI / 180f, r = (i & 1) == 0 ? rOuter : rInner;
            xy[2 * i] = cx + MathF.Cos(a) * r; xy[2 * i + 1] = cy + MathF.Sin(a) * r;
        }
        return Polygon(xy);
    }

    public static Shape operator |(Shape a, Shape b) => new([MethodImpl(Hot)] (x, y) => MathF.Min(a.Dist(x, y), b.Dist(x, y)),
        MathF.Min(a.X0, b.X0), MathF.Min(a.Y0, b.Y0), MathF.Max(a.X1, b.X1), MathF.Max(a.Y1, b.Y1));

    public static Shape operator &(Shape a, Shape b) => new([MethodImpl(Hot)] (x, y) => MathF.Max(a.Dist(x, y), b.Dist(x, y)),
        MathF.Max(a.X0, b.X0), MathF.Max(a.Y0, b.Y0), MathF.Min(a.X1, b.X1), MathF.Min(a.Y1, b.Y1));

    public static Shape operator -(Shape a, Shape b) => new([MethodImpl(Hot)] (x, y) => MathF.Max(a.Dist(x, y), -b.Dist(x, y)), a.X0, a.Y0, a.X1, a.Y1);

    /// <summary>Outward offset by r (negative shrinks); growing a sharp shape also rounds its corners.</summary>
    public Shape Grow(float r)
    {
        var d = Dist;
        float g = MathF.Max(r, 0);
        return new([MethodImpl(Hot)] (x, y) => d(x, y) - r, X0 - g, Y0 - g, X1 + g, Y1 + g);
    }

    /// <summary>A band of the given width centred on the outline.</summary>
    public Shape Stroke(float width)
    {
        var d = Dist;
        float h = width * 0.5f;
        return new([MethodImpl(Hot)] (x, y) => MathF.Abs(d(x, y)) - h, X0 - h, Y0 - h, X1 + h, Y1 + h);
    }

    public Shape Offset(float dx, float dy)
    {
        var d = Dist;
        return new([MethodImpl(Hot)] (x, y) => d(x - dx, y - dy), X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    }

    /// <summary>Rotated by deg (clockwise on screen, y down) about (cx, cy).</summary>
    public Shape Rotate(float deg, float cx, float cy)
    {
        var d = Dist;
        float a = deg * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        float bx0 = float.MaxValue, by0 = float.MaxValue, bx1 = float.MinValue, by1 = float.MinValue;
        foreach (var (px, py) in new[] { (X0, Y0), (X1, Y0), (X0, Y1), (X1, Y1) })
        {
            float rx = cx + (px - cx) * c - (py - cy) * s, ry = cy + (px - cx) * s + (py - cy) * c;
            bx0 = MathF.Min(bx0, rx); bx1 = MathF.Max(bx1, rx); by0 = MathF.Min(by0, ry); by1 = MathF.Max(by1, ry);
        }
        return new([MethodImpl(Hot)] (x, y) => d(cx + (x - cx) * c + (y - cy) * s, cy - (x - cx) * s + (y - cy) * c), bx0, by0, bx1, by1);
    }
}

/// <summary>Joint positions of a stylised athlete; "near" limbs are on the viewer's side.</summary>
public sealed class Pose
{
    public float S;                          // torso length, sets all thicknesses
    public (float X, float Y) Hip, Shoulder, Head;
    public (float X, float Y) NearElbow, NearHand, FarElbow, FarHand;
    public (float X, float Y) NearKnee, NearFoot, FarKnee, FarFoot;
    public (float X, float Y)? NearToe, FarToe;

    /// <summary>
    /// Builds a pose from segment directions in degrees (0 = right, 90 = down, -90 = up), chained
    /// from the hip; toe angles are optional (NaN = no foot drawn).
    /// </summary>
    public static Pose Build(float hipX, float hipY, float s, float torso, float head,
        float nearUpperArm, float nearForearm, float farUpperArm, float farForearm,
        float nearThigh, float nearShin, float farThigh, float farShin,
        float nearToe = float.NaN, float farToe = float.NaN)
    {
        static (float, float) Go((float X, float Y) p, float deg, float len)
        {
            float a = deg * MathF.PI / 180f;
            return (p.X + MathF.Cos(a) * len, p.Y + MathF.Sin(a) * len);
        }
        var p = new Pose { S = s, Hip = (hipX, hipY) };
        p.Shoulder = Go(p.Hip, torso, s);
        p.Head = Go(p.Shoulder, head, s * 0.5f);
        var armRoot = Go(p.Shoulder, torso + 180, s * 0.06f);
        p.NearElbow = Go(armRoot, nearUpperArm, s * 0.58f); p.NearHand = Go(p.NearElbow, nearForearm, s * 0.56f);
        p.FarElbow = Go(armRoot, farUpperArm, s * 0.58f); p.FarHand = Go(p.FarElbow, farForearm, s * 0.56f);
        p.NearKnee = Go(p.Hip, nearThigh, s * 0.8f); p.NearFoot = Go(p.NearKnee, nearShin, s * 0.78f);
        p.FarKnee = Go(p.Hip, farThigh, s * 0.8f); p.FarFoot = Go(p.FarKnee, farShin, s * 0.78f);
        if (!float.IsNaN(nearToe)) p.NearToe = Go(p.NearFoot, nearToe, s * 0.24f);
        if (!float.IsNaN(farToe)) p.FarToe = Go(p.FarFoot, farToe, s * 0.24f);
        return p;
    }

    /// <summary>Mirror about the vertical line x = axis (for athletes facing left).</summary>
    public Pose Mirror(float axis)
    {
        (float, float) M((float X, float Y) q) => (2 * axis - q.X, q.Y);
        return new Pose
        {
            S = S,
            Hip = M(Hip),
            Shoulder = M(Shoulder),
            Head = M(Head),
            NearElbow = M(NearElbow),
            NearHand = M(NearHand),
            FarElbow = M(FarElbow),
            FarHand = M(FarHand),
            NearKnee = M(NearKnee),
            NearFoot = M(NearFoot),
            FarKnee = M(FarKnee),
            FarFoot = M(FarFoot),
            NearToe = NearToe is { } a ? M(a) : null,
            FarToe = FarToe is { } b ? M(b) : null,
        };
    }

    /// <summary>The whole pose turned by deg (clockwise on screen) about (cx, cy), e.g. mid-somersault.</summary>
    public Pose Rotate(float deg, float cx, float cy)
    {
        float a = deg * MathF.PI / 180f, c = MathF.Cos(a), s = MathF.Sin(a);
        (float, float) R((float X, float Y) q) => (cx + (q.X - cx) * c - (q.Y - cy) * s, cy + (q.X - cx) * s + (q.Y - cy) * c);
        return new Pose
        {
            S = S,
            Hip = R(Hip),
            Shoulder = R(Shoulder),
            Head = R(Head),
            NearElbow = R(NearElbow),
            NearHand = R(NearHand),
            FarElbow = R(FarElbow),
            FarHand = R(FarHand),
            NearKnee = R(NearKnee),
            NearFoot = R(NearFoot),
            FarKnee = R(FarKnee),
            FarFoot = R(FarFoot),
            NearToe = NearToe is { } t ? R(t) : null,
            FarToe = FarToe is { } u ? R(u) : null,
        };
    }

    internal float Limb => S * 0.15f;
    internal float HeadR => S * 0.3f;

    internal Shape FarArm() => Chain(FarHand, FarElbow, Shoulder);
    internal Shape FarLeg() => Leg(FarKnee, FarFoot, FarToe);
    internal Shape Trunk() =>
        Shape.Capsule(Hip.X, Hip.Y, Shoulder.X, Shoulder.Y, S * 0.19f, S * 0.18f) | Shape.Circle(Head.X, Head.Y, HeadR);
    internal Shape NearArm() => Chain(NearHand, NearElbow, Shoulder);
    internal Shape NearLeg() => Leg(NearKnee, NearFoot, NearToe);
    internal Shape Whole() => FarArm() | FarLeg() | Trunk() | NearArm() | NearLeg();

    private Shape Chain((float X, float Y) a, (float X, float Y) b, (float X, float Y) c) =>
        Shape.Capsule(a.X, a.Y, b.X, b.Y, Limb * 0.9f, Limb) | Shape.Capsule(b.X, b.Y, c.X, c.Y, Limb, Limb * 1.05f);

    private Shape Leg((float X, float Y) knee, (float X, float Y) foot, (float X, float Y)? toe)
    {
        var s = Shape.Capsule(Hip.X, Hip.Y, knee.X, knee.Y, Limb * 1.25f, Limb * 1.05f)
              | Shape.Capsule(knee.X, knee.Y, foot.X, foot.Y, Limb * 1.05f, Limb * 0.85f);
        if (toe is { } t) s |= Shape.Capsule(foot.X, foot.Y, t.X, t.Y, Limb * 0.8f, Limb * 0.7f);
        return s;
    }
}

/// <summary>
/// A small software rasteriser over a TextureData: shapes are filled with analytic anti-aliasing
/// (coverage from signed distance) and blended "source over" into the straight-alpha buffer.
/// </summary>
public sealed class Painter
{
    public readonly TextureData Target;
    public int Width => Target.Width;
    public int Height => Target.Height;
    private float[] _clip;

    public Painter(TextureData target) { Target = target; }
    public Painter(int width, int height) : this(new TextureData(width, height)) { }

    public void Clear(Col c)
    {
        var b = Target.Rgba;
        for (int i = 0; i < b.Length; i += 4) { b[i] = c.R; b[i + 1] = c.G; b[i + 2] = c.B; b[i + 3] = c.A; }
    }

    /// <summary>Limit later drawing to a shape (anti-aliased); null removes the limit.</summary>
    public void Clip(Shape s)
    {
        if (s == null) { _clip = null; return; }
        // rasterise the clip as a coverage mask with the same fill code
        var mask = new Painter(Width, Height);
        mask.Fill(s, Col.White);
        var m = new float[Width * Height];
        for (int i = 0; i < m.Length; i++) m[i] = mask.Target.Rgba[i * 4 + 3] * (1f / 255f);
        _clip = m;
    }

    /// <summary>
    /// Fills a shape. soft is the width in pixels of the edge ramp: 1 gives a crisp anti-aliased
    /// edge, larger values give blurred edges for shadows and glows.
    /// </summary>
    [MethodImpl(Shape.Hot)]
    public void Fill(Shape s, Paint paint, float soft = 1f)
    {
        float pad = soft * 0.5f + 1;
        int x0 = Math.Max(0, (int)MathF.Floor(s.X0 - pad)), y0 = Math.Max(0, (int)MathF.Floor(s.Y0 - pad));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(s.X1 + pad)), y1 = Math.Min(Height, (int)MathF.Ceiling(s.Y1 + pad));
        float invSoft = 1f / MathF.Max(soft, 1e-3f);
        bool smooth = soft > 1.5f;
        var buf = Target.Rgba;
        var clip = _clip;
        int w = Width;
        // Work in 8x8 blocks: one distance sample at a block's centre tells whether the whole
        // block is outside or fully inside (distances change at most ~1 px per px), which
        // skips most per-pixel evaluations of large shapes. The margin covers approximate distances.
        const int B = 8;
        float reach = B * 0.7072f + soft * 0.5f + 1.5f;
        for (int by = y0; by < y1; by += B)
            for (int bx = x0; bx < x1; bx += B)
            {
                int ex = Math.Min(bx + B, x1), ey = Math.Min(by + B, y1);
                float dc = s.Dist((bx + ex) * 0.5f, (by + ey) * 0.5f);
                if (dc > reach) continue;
                bool inside = dc < -reach;
                for (int y = by; y < ey; y++)
                {
                    float py = y + 0.5f;
                    for (int x = bx; x < ex; x++)
                    {
                        float cov = 1;
                        if (!inside)
                        {
                            cov = 0.5f - s.Dist(x + 0.5f, py) * invSoft;
                            if (cov <= 0) continue;
                            if (cov > 1) cov = 1;
                            else if (smooth) cov = cov * cov * (3 - 2 * cov);
                        }
                        if (clip != null) { cov *= clip[y * w + x]; if (cov <= 0) continue; }
                        Blend(buf, (y * w + x) * 4, paint.At(x + 0.5f, py), cov);
                    }
                }
            }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Blend(byte[] buf, int i, Col c, float cov)
    {
        float sa = c.A * (1f / 255f) * cov;
        if (sa <= 0) return;
        if (sa >= 0.998f) { buf[i] = c.R; buf[i + 1] = c.G; buf[i + 2] = c.B; buf[i + 3] = 255; return; }
        if (buf[i + 3] == 255)
        {
            // opaque destination (the common case): a plain lerp, no division
            buf[i] = (byte)(buf[i] + (c.R - buf[i]) * sa + 0.5f);
            buf[i + 1] = (byte)(buf[i + 1] + (c.G - buf[i + 1]) * sa + 0.5f);
            buf[i + 2] = (byte)(buf[i + 2] + (c.B - buf[i + 2]) * sa + 0.5f);
            return;
        }
        float da = buf[i + 3] * (1f / 255f);
        float keep = da * (1 - sa), oa = sa + keep;
        float inv = 1f / oa;
        buf[i] = Col.ToByte((c.R * sa + buf[i] * keep) * inv);
        buf[i + 1] = Col.ToByte((c.G * sa + buf[i + 1] * keep) * inv);
        buf[i + 2] = Col.ToByte((c.B * sa + buf[i + 2] * keep) * inv);
        buf[i + 3] = Col.ToByte(oa * 255f);
    }

    public void Stroke(Shape s, float width, Paint paint) => Fill(s.Stroke(width), paint);

    /// <summary>A blurred copy of the shape, offset, as a drop shadow.</summary>
    public void Shadow(Shape s, float dx, float dy, float blur, Col c) => Fill(s.Offset(dx, dy), c, blur);

    public void FillRect(float x, float y, float w, float h, Paint p) => Fill(Shape.Rect(x, y, w, h), p);
    public void FillRoundRect(float x, float y, float w, float h, float r, Paint p) => Fill(Shape.RoundRect(x, y, w, h, r), p);

    /// <summary>Outline drawn inside the rectangle's edge so it never exceeds the given box.</summary>
    public void StrokeRoundRect(float x, float y, float w, float h, float r, float width, Paint p)
    {
        float hw = width * 0.5f;
        Stroke(Shape.RoundRect(x + hw, y + hw, w - width, h - width, MathF.Max(0, r - hw)), width, p);
    }

    public void FillCircle(float cx, float cy, float r, Paint p) => Fill(Shape.Circle(cx, cy, r), p);
    public void FillEllipse(float cx, float cy, float rx, float ry, Paint p) => Fill(Shape.Ellipse(cx, cy, rx, ry), p);
    public void Ring(float cx, float cy, float r, float width, Paint p) => Stroke(Shape.Circle(cx, cy, r), width, p);
    public void Line(float x0, float y0, float x1, float y1, float width, Paint p) => Fill(Shape.Capsule(x0, y0, x1, y1, width * 0.5f), p);
    public void FillPolygon(float[] xy, Paint p) => Fill(Shape.Polygon(xy), p);

    public void GradientV(float x, float y, float w, float h, Col top, Col bottom) =>
        FillRect(x, y, w, h, Paint.Vertical(y, top, y + h, bottom));
    public void GradientH(float x, float y, float w, float h, Col left, Col right) =>
        FillRect(x, y, w, h, Paint.Horizontal(x, left, x + w, right));

    /// <summary>Round-capped dashes along the closed or open path through xy pairs.</summary>
    public void Dashed(float[] xy, bool closed, float dash, float gap, float width, Paint p)
    {
        int n = xy.Length / 2, segs = closed ? n : n - 1;
        var cum = new float[segs + 1];   // arc length at the start of each segment
        for (int i = 0; i < segs; i++)
        {
            float ex = xy[2 * ((i + 1) % n)] - xy[2 * i], ey = xy[2 * ((i + 1) % n) + 1] - xy[2 * i + 1];
            cum[i + 1] = cum[i] + MathF.Sqrt(ex * ex + ey * ey);
        }
        float total = cum[segs], period = dash + gap;
        if (closed && total > 0)
        {
            // stretch the pattern to a whole number of periods so the seam at the start is invisible
            float k = total / MathF.Max(1, MathF.Round(total / period)) / period;
            dash *= k; period *= k;
        }
        (float, float) At(int seg, float s)
        {
            float len = cum[seg + 1] - cum[seg], u = len > 0 ? (s - cum[seg]) / len : 0;
            int j = (seg + 1) % n;
            return (xy[2 * seg] + (xy[2 * j] - xy[2 * seg]) * u, xy[2 * seg + 1] + (xy[2 * j + 1] - xy[2 * seg + 1]) * u);
        }
        int seg0 = 0;
        for (float d0 = 0; d0 < total - 1e-3f; d0 += period)
        {
            float d1 = MathF.Min(d0 + dash, total);
            while (seg0 < segs - 1 && cum[seg0 + 1] <= d0) seg0++;
            // one dash, possibly bending round corners, as a single region so joints don't double up
            var pts = new List<float>();
            var (sx, sy) = At(seg0, d0); pts.Add(sx); pts.Add(sy);
            int sg = seg0;
            while (sg < segs - 1 && cum[sg + 1] < d1) { sg++; pts.Add(xy[2 * sg]); pts.Add(xy[2 * sg + 1]); }
            var (ex2, ey2) = At(sg, d1); pts.Add(ex2); pts.Add(ey2);
            Fill(Shape.Polyline(width * 0.5f, pts.ToArray()), p);
        }
    }

    /// <summary>
    /// Draws a stylised athlete back to front: an outline round the whole figure, far limbs in a
    /// darker tone, then trunk, near leg and near arm, each with a thin halo of the outline colour
    /// so parts that overlap stay separate, as in a pictogram.
    /// </summary>
    public void Athlete(Pose pose, Col body, Col far, Col outline, float outlineWidth = 5f)
    {
        float halo = outlineWidth * 0.6f;
        Fill(pose.Whole().Grow(outlineWidth), outline);
        Fill(pose.FarLeg(), far);
        Layer(pose.FarArm(), Shape.Circle(pose.Shoulder.X, pose.Shoulder.Y, pose.S * 0.2f), far);
        Layer(pose.Trunk(), null, body);
        // no halo where a limb joins the trunk, or the joint would look cut
        Layer(pose.NearLeg(), Shape.Circle(pose.Hip.X, pose.Hip.Y, pose.S * 0.3f), body);
        Layer(pose.NearArm(), Shape.Circle(pose.Shoulder.X, pose.Shoulder.Y, pose.S * 0.26f), body);

        void Layer(Shape part, Shape joint, Col c)
        {
            var ring = part.Grow(halo) - part;
            Fill(joint == null ? ring : ring - joint, outline);
            Fill(part, c);
        }
    }

    /// <summary>Points along a rounded rectangle's outline, clockwise from the top edge.</summary>
    public static float[] RoundRectPath(float x, float y, float w, float h, float r, int perCorner = 8)
    {
        var pts = new List<float>();
        (float cx, float cy, float a0)[] corners =
            { (x + w - r, y + r, -90), (x + w - r, y + h - r, 0), (x + r, y + h - r, 90), (x + r, y + r, 180) };
        foreach (var (cx, cy, a0) in corners)
            for (int i = 0; i <= perCorner; i++)
            {
                float a = (a0 + 90f * i / perCorner) * MathF.PI / 180f;
                pts.Add(cx + MathF.Cos(a) * r); pts.Add(cy + MathF.Sin(a) * r);
            }
        return pts.ToArray();
    }
}
