/*
 * Paints the 256 by 256 icon of each event: a rounded tile in the event's colour with an athlete
 * and a small scene on it. EventIcon checks the index, lays the tile, clips to it, calls the one
 * scene method for that event, then lifts the clip and strokes the border. Each scene paints back
 * to front on the Painter it is given and passes its pose to Draw, which adds a shadow and the
 * three Figure colours. Track, SpeedLines, WaterBody and Spin are shared drawing steps. The tile
 * measures, Track, SpeedLines, Figure and Draw also serve GameIcon, so changes to them alter that
 * picture too.
 */
using Vantics.Engine.Assets;

namespace Vantics.Game.Art;

/// <summary>The events' icons, by catalogue index: a coloured tile with the event drawn on it.</summary>
public static partial class Art
{
    /// <summary>
    /// The length of this table is also the range check in EventIcon, so a new colour needs a
    /// matching case in the switch there.
    /// </summary>
    private static readonly uint[] EventTile = { 0xFF8A1F, 0x3CB44B, 0x9B59D9, 0xE23A55, 0x2BA8F0, 0x4B4FD0, 0x0E9C94 };
    /// <summary>
    /// The tile spans x 10 to 246 and y 8 to 244. The wider margin of 12 at the bottom leaves room
    /// for its shadow, which is shifted down by 5.
    /// </summary>
    private const float TX = 10, TY = 8, TS = 236, TR = 46;

    public static TextureData EventIcon(int n)
    {
        // An event with no painting of its own is refused, never drawn as another's.
        if ((uint)n >= EventTile.Length) throw new ArgumentOutOfRangeException(nameof(n));
        var baseCol = H(EventTile[n]);
        var p = new Painter(256, 256);
        var tile = Shape.RoundRect(TX, TY, TS, TS, TR);
        // The shadow falls outside the tile, so it has to be painted before the clip is set.
        p.Shadow(tile, 0, 5, 10, Col.Black.WithAlpha(0.35f));
        p.Fill(tile, Paint.Vertical(TY, baseCol.Shade(0.28f), TY + TS, baseCol.Shade(-0.16f)));
        p.Clip(tile);
        // soft sun-glow behind the athlete gives depth without noise
        p.Fill(Shape.Circle(128, 100, 120), Paint.Radial(128, 100, 120, Col.White.WithAlpha(0.22f), Col.White.WithAlpha(0)));
        // All three figure colours derive from the tile: the far limbs are white mixed 42 percent
        // towards a darker tile colour, so they recede behind the near ones, and the outline is a
        // much darker shade of it.
        var fig = new Figure(Col.White, Col.Lerp(Col.White, baseCol.Shade(-0.25f), 0.42f), baseCol.Shade(-0.55f));
        switch (n)
        {
            case 0: Sprint(p, fig); break;
            case 1: Hurdles(p, fig); break;
            case 2: LongJump(p, fig); break;
            case 3: Javelin(p, fig); break;
            case 4: Swim(p, fig); break;
            case 5: Diving(p, fig); break;
            case 6: Shooting(p, fig); break;
            default: throw new ArgumentOutOfRangeException(nameof(n));
        }
        // glossy top sheen, then the light border over everything
        p.Fill(Shape.Ellipse(128, TY - 70, 190, 125), Col.White.WithAlpha(0.10f));
        // The clip ends before the border, whose stroke runs along the tile's own edge and would
        // otherwise be cut by it.
        p.Clip(null);
        p.StrokeRoundRect(TX, TY, TS, TS, TR, 7, Col.White.WithAlpha(0.85f));
        // Insetting by 7 on each side takes 14 off the size and 7 off the corner radius, which
        // keeps the inner line's corners concentric with the outer ones.
        p.StrokeRoundRect(TX + 7, TY + 7, TS - 14, TS - 14, TR - 7, 2, baseCol.Shade(-0.35f).WithAlpha(0.5f));
        return p.Target;
    }

    private readonly record struct Figure(Col Body, Col Far, Col Outline);

    /// <summary>
    /// Scenes call this after their background. The shadow uses the silhouette grown by the same
    /// outline width that Athlete receives, so the two stay matched if a caller passes another
    /// width.
    /// </summary>
    private static void Draw(Painter p, Figure f, Pose pose, float outline = 5f)
    {
        p.Shadow(pose.Whole().Grow(outline), 3, 5, 7, Col.Black.WithAlpha(0.18f));   // lifts the figure off the tile
        p.Athlete(pose, f.Body, f.Far, f.Outline, outline);
    }

    private static void Track(Painter p, float top)
    {
        p.FillRect(0, top, 256, 256 - top, Paint.Vertical(top, H(0xE0543A), 256, H(0xB8321F)));
        p.FillRect(0, top, 256, 4, H(0xFFFFFF, 0.35f));
        // lane lines spread out lower down, a hint of perspective
        float[] ys = { top + 16, top + 38, top + 68 };
        // Lines grow thicker as well as further apart: with top = 188 the first two start at y 204
        // and 226, 3 and 4.5 pixels thick.
        for (int i = 0; i < ys.Length; i++) p.FillRect(0, ys[i], 256, 3 + i * 1.5f, H(0xFFFFFF, 0.9f));
    }

    /// <summary>
    /// x is the right-hand end that the lines share; they trail off to the left of it.
    /// </summary>
    private static void SpeedLines(Painter p, float x, float y, int count, float len, float spacing, float width)
    {
        for (int i = 0; i < count; i++)
        {
            // Odd lines are a quarter shorter, so a len of 40 gives 40, 30, 40, 30.
            float l = len * (1 - 0.25f * (i % 2));
            p.Line(x - l, y + i * spacing, x, y + i * spacing, width, Col.White.WithAlpha(0.55f));
        }
    }

    private static void Sprint(Painter p, Figure f)
    {
        Track(p, 188);
        SpeedLines(p, 64, 92, 4, 40, 22, 8);
        p.Fill(Shape.Ellipse(126, 198, 60, 7), Col.Black.WithAlpha(0.22f));
        // GameIcon holds its own copy of this pose with other arm angles, so a change to the legs
        // here does not reach it.
        var pose = Pose.Build(126, 134, 50, torso: -62, head: -58,
            nearUpperArm: 192, nearForearm: 118, farUpperArm: 28, farForearm: -62,
            nearThigh: -10, nearShin: 92, farThigh: 125, farShin: 165,
            nearToe: 0, farToe: 115);
        Draw(p, f, pose);
    }

    private static void Hurdles(Painter p, Figure f)
    {
        Track(p, 204);
        // hurdle: two posts on feet, striped top board
        var post = H(0x3A3F4A);
        foreach (float x in new[] { 136f, 190f })
        {
            // The posts start at y = 160, inside the board that spans 148 to 168, so the board
            // painted later hides their tops.
            p.Line(x, 160, x, 212, 8, post);
            p.Line(x - 13, 212, x + 9, 212, 7, post);
        }
        var board = Shape.RoundRect(118, 148, 90, 20, 5);
        p.Fill(board.Grow(3), H(0x2A2E36));
        p.Fill(board, Col.White);
        // Stripes start at x 129, 156 and 183; the intersection with the board keeps them within
        // its outline.
        for (int i = 0; i < 3; i++) p.Fill(Shape.Rect(129 + i * 27, 148, 14, 20) & board, H(0xE8332A));
        SpeedLines(p, 54, 78, 3, 34, 22, 8);
        p.Fill(Shape.Ellipse(124, 214, 58, 6), Col.Black.WithAlpha(0.22f));
        var pose = Pose.Build(104, 118, 50, torso: -46, head: -40,
            nearUpperArm: 172, nearForearm: 122, farUpperArm: -4, farForearm: -2,
            nearThigh: -3, nearShin: 1, farThigh: 172, farShin: 112,
            nearToe: -80, farToe: 180);
        Draw(p, f, pose);
    }

    private static void LongJump(Painter p, Figure f)
    {
        // runway with take-off board, then the sand pit
        p.FillRect(0, 202, 84, 54, Paint.Vertical(202, H(0xE0543A), 256, H(0xB8321F)));
        p.FillRect(60, 202, 18, 54, Col.White);
        // The pit runs on to 260, past the 256 pixel canvas, so its right and bottom edges never
        // show.
        var sand = Shape.Polygon(84, 260, 84, 204, 140, 198, 200, 197, 260, 200, 260, 260).Grow(2);
        p.Fill(sand, Paint.Vertical(196, H(0xF7D68A), 256, H(0xE0AE55)));
        var rng = new Rng(7);
        for (int i = 0; i < 70; i++)
        {
            float x = rng.Range(90, 252), y = rng.Range(206, 250);
            // Each grain takes three values from the generator in the order x, y, radius, so an
            // extra draw would move all later grains.
            p.FillCircle(x, y, rng.Range(1.2f, 2.4f), H(0xB98232, 0.45f));
        }
        // the flight path arcs from the board into the pit
        var arc = new List<float>();
        for (int i = 0; i <= 24; i++)
        {
            // A half sine wave is taken off a nearly level line: the path starts at (70, 198),
            // rises to (153, 115) at t = 0.5 and lands at (236, 204).
            float t = i / 24f, x = 70 + t * 166, y = 198 + t * 6 - MathF.Sin(t * MathF.PI) * 86;
            arc.Add(x); arc.Add(y);
        }
        p.Dashed(arc.ToArray(), false, 10, 10, 5, Col.White.WithAlpha(0.6f));
        p.Fill(Shape.Ellipse(206, 208, 30, 5), Col.Black.WithAlpha(0.18f));
        var pose = Pose.Build(116, 126, 54, torso: -58, head: -50,
            nearUpperArm: 4, nearForearm: -10, farUpperArm: -14, farForearm: -24,
            nearThigh: -10, nearShin: 30, farThigh: 6, farShin: 44,
            nearToe: -60, farToe: -48);
        Draw(p, f, pose);
    }

    private static void Javelin(Painter p, Figure f)
    {
        p.FillRect(0, 206, 256, 50, Paint.Vertical(206, H(0x5CC25A), 256, H(0x3A9A3E)));
        // The circle's centre lies far below the canvas, so only a shallow arc at the lower right
        // shows as a field marking.
        p.Fill(Shape.Circle(320, 480, 280).Stroke(5), Col.White.WithAlpha(0.9f));
        p.Fill(Shape.Ellipse(124, 212, 56, 6), Col.Black.WithAlpha(0.22f));
        var pose = Pose.Build(128, 144, 48, torso: -106, head: -98,
            nearUpperArm: 200, nearForearm: 198, farUpperArm: -18, farForearm: -42,
            nearThigh: 122, nearShin: 150, farThigh: 66, farShin: 76,
            nearToe: 175, farToe: -5);
        // The spear is placed from the posed hand, so it follows when the arm angles change.
        var (hx, hy) = pose.NearHand;
        float a = -25 * MathF.PI / 180, dx = MathF.Cos(a), dy = MathF.Sin(a);
        // the spear runs behind the head, gripped by the hand drawn over it
        float sx = hx - dx * 40, sy = hy - dy * 40, ex = hx + dx * 140, ey = hy + dy * 140;
        p.Line(sx, sy, ex, ey, 11, f.Outline);
        p.Line(sx, sy, ex, ey, 5, H(0xFFE27A));
        // The tapered metal point covers the last 26 pixels of the shaft, hence it comes after it.
        p.Fill(Shape.Capsule(ex - dx * 26, ey - dy * 26, ex, ey, 4.5f, 0.8f), H(0xD9DEE6));
        Draw(p, f, pose);
        // The figure has just covered the spear, so the hand is drawn again to finish the grip
        // over it.
        p.FillCircle(hx, hy, 9, f.Outline);
        p.FillCircle(hx, hy, 6.5f, f.Body);
    }

    /// <summary>
    /// Phase counts whole wavelengths, not radians. With y0 146, amp 5, len 64 and phase 0.1, x = 0
    /// gives about 148.9; a positive sine lies lower on the screen.
    /// </summary>
    private static float Wave(float x, float y0, float amp, float len, float phase) =>
        y0 + MathF.Sin((x / len + phase) * MathF.PI * 2) * amp;

    private static Shape WaterBody(float y0, float amp, float len, float phase, float bottom = 260)
    {
        var xy = new List<float> { -4, bottom };
        // Steps of 8 from -4 land exactly on 260, so the surface meets the closing corner. The
        // overhang of 4 on each side keeps the polygon's walls off the canvas.
        for (int x = -4; x <= 260; x += 8) { xy.Add(x); xy.Add(Wave(x, y0, amp, len, phase)); }
        xy.Add(260); xy.Add(bottom);
        return Shape.Polygon(xy.ToArray());
    }

    private static void Swim(Painter p, Figure f)
    {
        const float surface = 146;
        // pennant line strung over the pool
        p.Line(-4, 44, 260, 56, 3, Col.White.WithAlpha(0.8f));
        uint[] pennant = { 0xFF5A5F, 0xFFFFFF, 0xFFD23A, 0xFFFFFF };
        for (int i = 0; i < 9; i++)
        {
            // The flags follow the cord's slope, 12 pixels down over 264.
            float x = 6 + i * 30, y = 44 + x * 12 / 264f;
            p.FillPolygon(new[] { x, y, x + 22, y + 1, x + 11, y + 22 }, H(pennant[i % 4]));
        }
        var pose = Pose.Build(70, 140, 62, torso: -4, head: 16,
            nearUpperArm: -84, nearForearm: 18, farUpperArm: 72, farForearm: 104,
            nearThigh: 177, nearShin: 186, farThigh: 171, farShin: 160,
            nearToe: 150, farToe: 200);
        // The swimmer goes in before the water, whose partly transparent paint then tints whatever
        // lies below the surface.
        Draw(p, f, pose);
        // swim cap and goggles keep the head readable when half under water
        var (hx, hy) = pose.Head;
        float r = pose.S * 0.3f;
        // The rectangle ends at hy - 1, so only the upper part of the head circle becomes the cap,
        // and the goggles begin right there.
        p.Fill(Shape.Circle(hx, hy, r) & Shape.Rect(hx - r - 2, hy - r - 2, 2 * r + 4, r + 1), H(0xFFD23A));
        p.FillRoundRect(hx + 1, hy - 1, r + 3, 7, 3.5f, H(0x1E2A44));
        var water = WaterBody(surface, 5, 64, 0.1f);
        p.Fill(water, Paint.Vertical(surface - 4, H(0x1F8BE0, 0.72f), 256, H(0x0B3E96, 0.96f)));
        // The stroke runs around the whole polygon; the intersection keeps just the band about the
        // surface as foam.
        p.Fill(water.Stroke(4) & Shape.Rect(0, surface - 20, 256, 40), H(0xFFFFFF, 0.85f));
        // lane rope floats
        p.FillRect(0, 206, 256, 3, H(0xFFFFFF, 0.5f));
        for (int i = 0; i < 10; i++)
        {
            float x = 10 + i * 27;
            p.FillEllipse(x, 209, 12, 9, f.Outline.WithAlpha(0.55f));
            p.FillEllipse(x, 207, 10.5f, 8, i % 2 == 0 ? H(0xF04A3A) : Col.White);
            p.FillEllipse(x - 3, 203.5f, 4, 2.5f, Col.White.WithAlpha(0.5f));
        }
        // bow wave at the head, splashes at the kick
        var rng = new Rng(11);
        for (int i = 0; i < 6; i++)
            p.FillCircle(hx + 22 + rng.Range(-6, 14), surface - 4 - rng.Range(0, 16), rng.Range(2.5f, 5f), Col.White);
        // This loop goes on with the generator used for the bow wave, so changing the number of
        // drops there moves these too.
        for (int i = 0; i < 8; i++)
            p.FillCircle(rng.Range(12, 46), surface - 2 - rng.Range(0, 22), rng.Range(2f, 5f), Col.White.WithAlpha(0.9f));
        for (int i = 0; i < 3; i++)
            p.Line(36 + i * 66, 166 + i * 10, 66 + i * 66, 166 + i * 10, 4, Col.White.WithAlpha(0.25f));
    }

    private static void Diving(Painter p, Figure f)
    {
        // tower: column with ladder rungs and a platform
        var concrete = H(0xDCE3F5);
        p.FillRect(20, 102, 28, 130, Paint.Horizontal(20, concrete, 48, H(0xA9B4D6)));
        for (int y = 116; y < 210; y += 16) p.FillRect(24, y, 20, 4, H(0x8D98BF));
        p.FillRoundRect(12, 88, 84, 16, 4, concrete);
        p.FillRect(12, 100, 84, 4, H(0x8D98BF));
        p.Line(17, 88, 17, 62, 5, concrete); p.Line(17, 63, 40, 63, 5, concrete);
        // The tower reaches down to y = 232, so water painted after it with its surface near 212
        // hides the foot.
        var water = WaterBody(212, 4, 70, 0.3f);
        p.Fill(water, Paint.Vertical(206, H(0x35B8F5), 256, H(0x1463C2)));
        p.Fill(water.Stroke(4) & Shape.Rect(0, 194, 256, 30), H(0xFFFFFF, 0.75f));
        for (int i = 0; i < 3; i++) p.Line(110 + i * 44, 230 + i * 6, 136 + i * 44, 230 + i * 6, 4, Col.White.WithAlpha(0.35f));
        // the dive's path from the platform
        var arc = new List<float>();
        for (int i = 0; i <= 20; i++)
        {
            // The sine lifts the path off the platform and the squared term pulls it down: it
            // starts at (86, 82) and ends close to (216, 212), at the water line.
            float t = i / 20f, x = 86 + t * 130, y = 82 - MathF.Sin(t * MathF.PI * 0.8f) * 34 + t * t * 150;
            arc.Add(x); arc.Add(y);
        }
        p.Dashed(arc.ToArray(), false, 9, 10, 5, Col.White.WithAlpha(0.5f));
        // pike: hips highest, legs straight, hands to the feet, head leading towards the water
        var pose = Pose.Build(150, 76, 52, torso: 104, head: 108,
            nearUpperArm: 40, nearForearm: 16, farUpperArm: 34, farForearm: 12,
            nearThigh: 64, nearShin: 64, farThigh: 70, farShin: 70,
            nearToe: -20, farToe: -14).Mirror(150).Rotate(-6, 150, 112);
        // rotation arrow around the diver
        Spin(p, 150, 118, 80, -72, -18, Col.White.WithAlpha(0.55f));
        // The pose was mirrored and then turned, so its limb angles must be read and edited as
        // they stand before the mirror.
        Draw(p, f, pose);
    }

    /// <summary>A clockwise arc arrow from angle a0 to a1 (degrees).</summary>
    private static void Spin(Painter p, float cx, float cy, float r, float a0, float a1, Col c)
    {
        var xy = new List<float>();
        for (int i = 0; i <= 12; i++)
        {
            // Thirteen points split the sweep evenly: from -72 to -18 degrees they are 4.5 degrees
            // apart.
            float a = (a0 + (a1 - a0) * i / 12f) * MathF.PI / 180;
            xy.Add(cx + MathF.Cos(a) * r); xy.Add(cy + MathF.Sin(a) * r);
        }
        p.Fill(Shape.Polyline(3, xy.ToArray()), c);
        float e = a1 * MathF.PI / 180, ex = cx + MathF.Cos(e) * r, ey = cy + MathF.Sin(e) * r;
        // (tx, ty) is the tangent towards growing angles and (nx, ny) points outwards from the
        // centre. The head therefore points along the sweep only when a1 is greater than a0.
        float tx = -MathF.Sin(e), ty = MathF.Cos(e), nx = MathF.Cos(e), ny = MathF.Sin(e);
        p.Fill(Shape.Polygon(ex + tx * 12, ey + ty * 12, ex + nx * 9 - tx * 3, ey + ny * 9 - ty * 3, ex - nx * 9 - tx * 3, ey - ny * 9 - ty * 3).Grow(1), c);
    }

    private static void Shooting(Painter p, Figure f)
    {
        // The circle's top is at y = 200 and its centre far below the canvas, which leaves a
        // gently rounded hill.
        p.Fill(Shape.Circle(128, 560, 360), Paint.Vertical(200, H(0x6BCB55), 256, H(0x3F9A3A)));
        // clay disc with its flight trail
        float cx = 198, cy = 36;   // on the line of fire, well ahead of the muzzle
        for (int i = 0; i < 3; i++)
            p.Line(cx + 28 + i * 2, cy + 4 + i * 11, cx + 42 + i * 2, cy + 8 + i * 11, 5, Col.White.WithAlpha(0.55f));
        var disc = Shape.Ellipse(cx, cy, 24, 11).Rotate(-14, cx, cy);
        p.Fill(disc.Grow(4), f.Outline);
        p.Fill(disc, Paint.Vertical(cy - 12, H(0xFFA43A), cy + 12, H(0xE0601A)));
        // The highlight turns about the disc's centre, not its own, so it keeps its place on the
        // tilted disc.
        p.Fill(Shape.Ellipse(cx - 1, cy - 3, 13, 4.5f).Rotate(-14, cx, cy), H(0xFFD08A));
        var pose = Pose.Build(78, 140, 46, torso: -82, head: -78,
            nearUpperArm: 58, nearForearm: -60, farUpperArm: -12, farForearm: -34,
            nearThigh: 98, nearShin: 92, farThigh: 74, farShin: 88,
            nearToe: 0, farToe: 0);
        p.Fill(Shape.Ellipse(84, 212, 40, 6), Col.Black.WithAlpha(0.22f));
        Draw(p, f, pose);
        var (sx, sy) = pose.Shoulder;
        // (dx, dy) runs along the barrel, 28 degrees upwards, and (nx, ny) is at right angles to
        // it, towards the lower side of the gun.
        float a = -28 * MathF.PI / 180, dx = MathF.Cos(a), dy = MathF.Sin(a), nx = -dy, ny = dx;
        // The gun hangs on the shoulder at a fixed angle, while the hands come from the arm angles
        // in the pose. Change one and the other needs adjusting, or the hands miss the gun.
        float bx = sx + dx * 4 + nx * 3, by = sy + dy * 4 + ny * 3, mx = bx + dx * 76, my = by + dy * 76;
        (float, float) At(float along, float across) => (bx + dx * along + nx * across, by + dy * along + ny * across);
        // Corners are given in gun coordinates, along and across the barrel, and flattened to x, y
        // pairs in the order Polygon takes them.
        float[] Quad(params (float a, float c)[] q) => q.SelectMany(v => { var (x, y) = At(v.a, v.c); return new[] { x, y }; }).ToArray();
        var stock = Shape.Polygon(Quad((-16, -1), (26, -1), (22, 9), (-18, 14)));
        // The stock is widened by 1.5 here so that a dark edge remains around the wood painted
        // over it.
        var gun = Shape.Capsule(bx, by, mx, my, 4.5f) | stock.Grow(1.5f);
        p.Fill(gun.Grow(4), f.Outline);
        p.Fill(gun, H(0x3A3F4A));
        p.Fill(stock, H(0xA8642E));
        // Both hands go over the gun, the far one first so that the near one lies on top where
        // they overlap.
        foreach (var (hx, hy) in new[] { pose.FarHand, pose.NearHand })
        {
            p.FillCircle(hx, hy, 9.5f, f.Outline);
            p.FillCircle(hx, hy, 7f, f.Body);
        }
    }
}
