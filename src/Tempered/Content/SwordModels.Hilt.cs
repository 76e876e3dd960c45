/*
 * Adds the finished sword's hilt to the caller's mesh builder: a guard, a banded grip, a pommel
 * and, where the style has one, a gem in the guard. BuildPart calls BuildHilt for part 12, once
 * for the finished shape and once for the blank; no blade weight comes in, so both passes add the
 * same hilt and the blend shape leaves it still. BuildHilt works out the measures once and hands
 * them to each step, which runs from the blade's base towards −X. Colour and submesh are state
 * kept on the shared builder, so each step sets its own colour, and a step that switches to
 * submesh 2 goes back to 0 for the details added afterwards.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

// The swords: guards, grips and pommels of the finished sword.
public static partial class SwordModels
{
    /// <summary>The hilt's measures along the sword's X axis, from the blade's base back to the pommel.</summary>
    private readonly record struct Hilt(float xb, float gx, float gd, float span, float gz, float gripFrom, float gripTo, float gr);

    private static void BuildHilt(MeshBuilder mb, Style s, BladeRings br)
    {
        float xb = BaseX(s);
        float gd = s.guardDepth, span = s.guardSpan;
        // The grip begins where the guard ends. With xb = −0.3, guardDepth 0.04 and gripLength
        // 0.2, the guard's middle gx is −0.32, gripFrom is −0.34 and gripTo is −0.54.
        float gripFrom = xb - gd;
        const float gz = 0.045f; // guard thickness (Z)
        var h = new Hilt(xb, xb - gd * 0.5f, gd, span, gz, gripFrom, gripFrom - s.gripLength, s.guard == Guard.Disc ? 0.022f : 0.021f);
        AddGuard(mb, s, h);
        AddGrip(mb, s, h);
        AddPommel(mb, s, h);
        AddGuardGem(mb, s, h);
    }

    /// <summary>The guard of the style, at the hilt's guard line.</summary>
    private static void AddGuard(MeshBuilder mb, Style s, in Hilt h)
    {
        float xb = h.xb, gx = h.gx, gd = h.gd, span = h.span, gz = h.gz;
        // Covers every guard below; the Disc and Halo cases change to gold partway and leave it
        // set, which is harmless because AddGrip picks a colour for each band.
        mb.Color(s.guardColor);
        // A guard kind without a case here adds no geometry and raises no error, so a new kind
        // needs its own case.
        switch (s.guard)
        {
            case Guard.Bar:
                // Span is a half-length: the guard reaches from −span to +span along Y, hence the
                // doubling for a box's full size.
                mb.AddBeveledBox(new Vector3(gx, 0, 0), new Vector3(gd, span * 2f, gz), 0.008f);
                break;
            case Guard.Rounded:
                // The sphere has radius 1, so these three scales are the half-axes of the
                // resulting ellipsoid.
                mb.Push().Translate(gx, 0, 0).Scale(new Vector3(gd * 0.5f, span, gz * 0.7f));
                mb.AddSphere(Vector3.Zero, 1f, 8, 4);
                mb.Pop();
                break;
            case Guard.Cross:
                CrossGuard(mb, h);
                break;
            case Guard.Curved:
                CurvedGuard(mb, h);
                break;
            case Guard.Falchion:
                FalchionGuard(mb, h);
                break;
            case Guard.Disc:
                // Here span is the radius of a ten-sided plate whose axis is the sword's X axis.
                mb.AddFrustum(new Vector3(xb, 0, 0), new Vector3(xb - gd, 0, 0), span, span, 10);
                mb.Color(Palette.Gold);
                // A gold collar around the blade's base. It runs 0.001 into the plate, so its rear
                // end does not share a plane with the plate's front face.
                mb.AddFrustum(new Vector3(xb + 0.03f, 0, 0), new Vector3(xb - 0.001f, 0, 0), 0.04f, 0.044f, 6);
                break;
            case Guard.Swept:
                SweptGuard(mb, h);
                break;
            case Guard.Frost:
                FrostGuard(mb, h);
                break;
            case Guard.Crystal:
                CrystalGuard(mb, h);
                break;
            case Guard.Wings:
                WingsGuard(mb, h);
                break;
            case Guard.Halo:
                HaloGuard(mb, h);
                break;
        }
    }

    private static void CrossGuard(MeshBuilder mb, in Hilt h)
    {
        float gx = h.gx, gd = h.gd, span = h.span, gz = h.gz;
        mb.AddBeveledBox(new Vector3(gx, 0, 0), new Vector3(gd * 0.8f, span * 2f, gz * 0.8f), 0.008f);
        mb.AddIcosphere(new Vector3(gx, span, 0), 0.022f, 0);
        mb.AddIcosphere(new Vector3(gx, -span, 0), 0.022f, 0);
        // The middle block is deeper and thicker than the bar (1.3 against 0.8 of gd, 1.05 against
        // 0.8 of gz), so it stands proud on both faces.
        mb.AddBeveledBox(new Vector3(gx, 0, 0), new Vector3(gd * 1.3f, 0.07f, gz * 1.05f), 0.01f);
    }

    private static void CurvedGuard(MeshBuilder mb, in Hilt h)
    {
        float gx = h.gx, span = h.span, gz = h.gz;
        var centre = new List<Vector2>();
        for (int i = 0; i <= 8; i++)
        {
            float y = -span + 2f * span * i / 8f;
            // Runs from −1 to 1, and its square bends both ends towards the tip: at k = −0.5 the
            // shift is 0.0175, at either end 0.07. Span must not be zero, or this divides by zero.
            float k = y / span;
            centre.Add(new Vector2(gx + 0.07f * k * k, y));
        }
        mb.Push();
        // The half-width is 0.016 at both ends and swells to 0.024 in the middle (u = 0.5).
        mb.AddPrism(RibbonOutline(centre, u => 0.016f + 0.008f * (1f - MathF.Abs(u * 2f - 1f))), gz);
        mb.Pop();
        // The 0.07 repeats the bend's full shift above; change both together, or the end knobs
        // leave the ribbon.
        mb.AddIcosphere(new Vector3(gx + 0.07f, span, 0), 0.022f, 0);
        mb.AddIcosphere(new Vector3(gx + 0.07f, -span, 0), 0.022f, 0);
    }

    /// <summary>
    /// Uneven on purpose of shape: it reaches 1.15 span towards −Y, the cutting edge's side, but
    /// only 0.6 span towards +Y.
    /// </summary>
    private static void FalchionGuard(MeshBuilder mb, in Hilt h)
    {
        float gx = h.gx, gd = h.gd, span = h.span, gz = h.gz;
        // A short guard that flares down on the edge side.
        var outline = new List<Vector2>
        {
            new(gx - gd * 0.5f, span * 0.6f), new(gx + gd * 0.5f, span * 0.6f), new(gx + gd * 0.7f, -span),
            new(gx + gd * 0.2f, -span * 1.15f), new(gx - gd * 0.5f, -span * 0.7f),
        };
        mb.AddPrism(outline, gz, 0.008f);
    }

    private static void SweptGuard(MeshBuilder mb, in Hilt h)
    {
        float gx = h.gx, gd = h.gd, span = h.span, gz = h.gz;
        for (int side = -1; side <= 1; side += 2)
        {
            var centre = new List<Vector2>();
            for (int i = 0; i <= 5; i++)
            {
                float f = i / 5f;
                // Each arm starts 0.02 off the axis and curves towards the tip with the square of
                // f: at f = 0.4 it has moved 0.0192 along X, at the end 0.12, where the knob sits.
                centre.Add(new Vector2(gx + 0.12f * f * f, side * (0.02f + span * f)));
            }
            if (side < 0) centre.Reverse();
            mb.AddPrism(RibbonOutline(centre, u => 0.017f), gz);
            var end = new Vector3(gx + 0.12f, side * (0.02f + span), 0);
            mb.AddIcosphere(end, 0.03f, 0);
        }
        // Reaches 0.05 to each side, so it covers the arms' inner ends at 0.02 and joins them.
        mb.AddBox(new Vector3(gx, 0, 0), new Vector3(gd, 0.1f, gz));
    }

    private static void FrostGuard(MeshBuilder mb, in Hilt h)
    {
        float gx = h.gx, gd = h.gd, span = h.span, gz = h.gz;
        // Icicle quillons: tapering spikes bent towards the tip.
        for (int side = -1; side <= 1; side += 2)
        {
            var outline = new List<Vector2>
            {
                new(gx - gd * 0.5f, side * 0.03f), new(gx + gd * 0.5f, side * 0.03f),
                new(gx + 0.08f, side * span), new(gx + 0.02f, side * span * 0.75f), new(gx - gd * 0.6f, side * span * 0.55f),
            };
            mb.AddPrism(outline, gz);
        }
        // Reaches 0.04 to each side and so hides the spikes' roots, which start at 0.03.
        mb.AddBeveledBox(new Vector3(gx, 0, 0), new Vector3(gd * 1.2f, 0.08f, gz * 1.1f), 0.012f);
    }

    private static void CrystalGuard(MeshBuilder mb, in Hilt h)
    {
        float gx = h.gx, span = h.span, gz = h.gz;
        // A star of crystal points.
        var outline = new List<Vector2>();
        int pts = 6;
        for (int i = 0; i < pts * 2; i++)
        {
            // Starts at +Y and steps by 30°, with even steps on the long points and odd ones in
            // the notches. Step 0 lands on (gx, span) and step 6 on (gx, −span); the factor 0.42
            // below narrows the star along the blade.
            float a = MathF.PI / 2f + i * MathF.PI / pts;
            float r = i % 2 == 0 ? span : span * 0.32f;
            outline.Add(new Vector2(gx + MathF.Cos(a) * r * 0.42f, MathF.Sin(a) * r));
        }
        mb.AddPrism(outline, gz, 0.01f);
    }

    private static void WingsGuard(MeshBuilder mb, in Hilt h)
    {
        float gx = h.gx, gd = h.gd, span = h.span, gz = h.gz;
        for (int side = -1; side <= 1; side += 2)
        {
            // A bat-like wing swept back towards the grip, with a scalloped trailing edge.
            var outline = new List<Vector2>
            {
                new(gx + gd * 0.5f, side * 0.03f), new(gx + 0.06f, side * span * 0.55f), new(gx + 0.02f, side * span),
                new(gx - 0.06f, side * span * 0.8f), new(gx - 0.04f, side * span * 0.62f), new(gx - 0.09f, side * span * 0.5f),
                new(gx - 0.05f, side * span * 0.32f), new(gx - 0.07f, side * 0.12f), new(gx - gd * 0.5f, side * 0.03f),
            };
            mb.AddPrism(outline, gz * 0.8f);
        }
        // Thicker than the wings and 0.05 to each side, so it covers their roots at 0.03.
        mb.AddBox(new Vector3(gx, 0, 0), new Vector3(gd * 1.3f, 0.1f, gz * 1.1f));
    }

    private static void HaloGuard(MeshBuilder mb, in Hilt h)
    {
        float gx = h.gx, gd = h.gd, span = h.span, gz = h.gz;
        for (int side = -1; side <= 1; side += 2)
        {
            var outline = new List<Vector2>
            {
                new(gx - gd * 0.5f, side * 0.04f), new(gx + gd * 0.5f, side * 0.04f), new(gx + 0.1f, side * span * 0.7f),
                new(gx + 0.16f, side * span), new(gx + 0.05f, side * span * 0.92f), new(gx - 0.02f, side * span * 0.6f),
                new(gx - 0.05f, side * span * 0.35f),
            };
            mb.AddPrism(outline, gz * 0.8f);
        }
        // The halo: a ring standing behind the gem.
        mb.Color(Palette.Gold);
        var ring = new List<Vector2>();
        for (int i = 0; i < 12; i++) { float a = i * MathF.PI / 6f; ring.Add(new Vector2(gx + MathF.Cos(a) * 0.07f, MathF.Sin(a) * 0.07f)); }
        // The outline has no inner edge, so this is a twelve-sided plate of radius 0.07. It
        // bridges the gap between the wings, whose roots start 0.04 from the axis.
        mb.AddPrism(ring, gz * 0.6f);
    }
    private static void AddGrip(MeshBuilder mb, Style s, in Hilt h)
    {
        float gripFrom = h.gripFrom, gr = h.gr;
        // Grip: bands of grip and wrap colour.
        int bands = s.guard == Guard.Disc ? 7 : 4;
        for (int i = 0; i < bands; i++)
        {
            // Neighbouring bands share an end computed by the same formula. A grip of 0.2 in four
            // bands has its joints 0.05, 0.10 and 0.15 behind gripFrom, and the last band ends at
            // gripTo.
            float x0 = gripFrom - s.gripLength * i / bands, x1 = gripFrom - s.gripLength * (i + 1) / bands;
            // Odd bands are wrap, so seven bands begin and end in the grip colour, while four end
            // in the wrap.
            bool wrap = i % 2 == 1;
            mb.Color(wrap ? s.wrapColor : s.gripColor);
            float r = wrap ? gr * 1.08f : gr;
            mb.AddFrustum(new Vector3(x0, 0, 0), new Vector3(x1, 0, 0), r, r, 6, caps: i == 0 || i == bands - 1, twistDegrees: wrap ? 30f : 0f);
        }
    }

    private static void AddPommel(MeshBuilder mb, Style s, in Hilt h)
    {
        float gripTo = h.gripTo, gr = h.gr;
        float ps = s.pommelSize;
        // Measured back from the grip's end so that a ball of radius ps still sinks 0.2 ps into
        // the grip.
        var pc = new Vector3(gripTo - ps * 0.8f, 0, 0);
        mb.Color(s.pommelColor);
        switch (s.pommel)
        {
            case Pommel.Cube:
                mb.AddBeveledBox(pc, new Vector3(ps * 1.4f, ps * 1.6f, ps * 1.4f), ps * 0.25f);
                break;
            case Pommel.Ball:
                mb.AddIcosphere(pc, ps, 1);
                break;
            case Pommel.Wheel:
                mb.AddFrustum(pc + new Vector3(0, 0, -ps * 0.45f), pc + new Vector3(0, 0, ps * 0.45f), ps, ps, 8);
                break;
            case Pommel.Cap:
                // Starts 0.004 inside the grip and is wider than a wrap band (1.2 against 1.08 of
                // gr), so it closes over the grip's end.
                mb.AddFrustum(new Vector3(gripTo + 0.004f, 0, 0), new Vector3(gripTo - ps * 1.3f, 0, 0), gr * 1.2f, ps * 0.9f, 6);
                break;
            case Pommel.Kashira:
                mb.AddFrustum(new Vector3(gripTo + 0.004f, 0, 0), new Vector3(gripTo - ps, 0, 0), gr * 1.15f, gr * 1.05f, 6);
                break;
            case Pommel.Gem:
                mb.AddFrustum(new Vector3(gripTo + 0.004f, 0, 0), new Vector3(gripTo - ps * 0.5f, 0, 0), gr * 1.2f, ps * 0.8f, 6);
                // Submesh 2 takes the glow material. A style without a gem colour still gets this
                // stone, in the pommel's colour.
                mb.Submesh(2).Color(s.gem ?? s.pommelColor);
                // Nothing turns the gem here, so its long axis stays on Y, across the grip.
                AddGem(mb, pc - new Vector3(ps * 0.5f, 0, 0), ps * 0.9f, ps * 1.3f);
                mb.Submesh(0);
                break;
            case Pommel.Star:
                mb.AddIcosphere(pc, ps * 0.8f, 0);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f + MathF.PI / 4f;
                    // The X part is never above −0.4, so the spikes lean away from the grip. At
                    // 45° the direction is (−0.82, 0.71) before it is normalised.
                    var dir = new Vector3(-MathF.Abs(MathF.Cos(a)) * 0.6f - 0.4f, MathF.Sin(a), 0f);
                    dir = Vector3.Normalize(dir);
                    // The base lies 0.5 ps from the centre, inside the 0.8 ps ball, so only the
                    // spike's outer part shows.
                    mb.AddCone(pc + dir * ps * 0.5f, pc + dir * ps * 1.7f, ps * 0.32f, 4);
                }
                break;
        }
    }

    /// <summary>A gem set in the guard, on both faces.</summary>
    private static void AddGuardGem(MeshBuilder mb, Style s, in Hilt h)
    {
        float gx = h.gx, gz = h.gz;
        if (s.gem.HasValue && s.guard != Guard.Disc)
        {
            mb.Submesh(2).Color(s.gem.Value);
            float r = s.guard == Guard.Halo ? 0.045f : 0.03f;
            // Turns the gem's Y axis onto Z, so one stone passes through the guard and shows a
            // point on each face.
            mb.Push().Translate(gx, 0, 0).Rotate(90f, 0f, 0f);
            // The half-height must exceed half the guard's thickness. For r = 0.03 it is 0.0369
            // against 0.0225, leaving 0.0144 showing on each face of a plain bar.
            AddGem(mb, Vector3.Zero, r, gz * 0.62f + r * 0.3f);
            mb.Pop();
            mb.Submesh(0);
        }
    }

    /// <summary>A cut gem: an eight-sided bipyramid standing on the Y axis (radius r, half-height h).</summary>
    private static void AddGem(MeshBuilder mb, Vector3 c, float r, float h)
    {
        mb.Push().Translate(c);
        // Points are (radius, height) from bottom to top. Both ends have radius 0, so no caps are
        // needed; the widest ring sits slightly below the middle.
        mb.AddLathe(new[] { new Vector2(0, -h), new Vector2(r, -h * 0.15f), new Vector2(r * 0.8f, h * 0.35f), new Vector2(0, h) }, 8, caps: false, phaseDegrees: 22.5f);
        mb.Pop();
    }

    /// <summary>A closed outline around a centre line, half-width given along it (0..1).</summary>
    private static List<Vector2> RibbonOutline(List<Vector2> centre, Func<float, float> halfWidth)
    {
        var left = new List<Vector2>(); var right = new List<Vector2>();
        for (int i = 0; i < centre.Count; i++)
        {
            // An inner point takes its direction from both neighbours, while an end point uses
            // itself and its only neighbour.
            var a = centre[Math.Max(0, i - 1)]; var b = centre[Math.Min(centre.Count - 1, i + 1)];
            var d = Vector2.Normalize(b - a);
            var n = new Vector2(-d.Y, d.X);
            // Needs at least two points: with one, both this division and the direction above come
            // out as NaN.
            float hw = halfWidth(i / (float)(centre.Count - 1));
            left.Add(centre[i] + n * hw); right.Add(centre[i] - n * hw);
        }
        // The outline goes out along one side and must come back along the other; without the
        // reversal it would cross itself.
        right.Reverse();
        left.AddRange(right);
        return left;
    }
}
