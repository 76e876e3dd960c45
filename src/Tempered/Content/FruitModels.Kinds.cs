/*
 * Builds each fruit kind from one table row that pairs its numbers and colours with three
 * delegates drawing into a MeshBuilder. Lookups by kind go through Row, whose lazily checked table
 * is indexed by the enum's value. While the meshes are made, Body runs the row's body delegate,
 * AddExtras its extras, and AddCutFace its details, once for the lower half and once for the
 * upper. The delegates share the builder's current colour and transform stack, so they set their
 * own colour before drawing and match each Push with a Pop.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

public static partial class FruitModels
{
    /// <summary>
    /// Everything that makes one fruit kind itself: size, colours, worth, the rind's share of the cut, and how
    /// its body, its stem or tip and the details of its cut face are built. A new kind is one more row.
    /// </summary>
    private sealed record FruitRow(
        FruitKind kind, float radius, Color juice, FruitLook look, int money, float rind,
        Action<MeshBuilder, float, FruitLook, Func<Vector3, Color>> body,
        Action<MeshBuilder, float, Color, Color> extras,
        Action<CutFace> details);

    /// <summary>What the details of a cut face are drawn with: the face's centre, its inner rim, its normal.</summary>
    private readonly record struct CutFace(MeshBuilder mb, FruitLook look, Vector3 centre, Vector3[] inner, Vector3 n, float lift);

    /// <summary>
    /// Row order is part of the contract: a row's index must equal its kind's enum value, or the
    /// first lookup throws.
    /// </summary>
    private static readonly FruitRow[] Rows =
    {
        new(FruitKind.Apple, 0.42f, Color.Hex("#F4E6A2"),
            new("#D7262E", "#F2A03A", "#F6F0C8", "#F8EFC0", "#EFE0A0", "#4A2A18"), money: 2, rind: 0.93f,
            body: (mb, r, look, _) =>
            {
                // The light side is −X and, more weakly, the bottom: at p = (−r, 0) the sum is
                // 0.35 + 0.5 = 0.85, giving a blend of 0.85 * 0.55, about 0.47.
                mb.ColorBy(p => Color.Lerp(look.skin, look.skinLight, Math.Clamp(0.35f - p.X / r * 0.5f - p.Y / r * 0.3f, 0f, 1f) * 0.55f));
                // Points are (distance from axis, height) as fractions of r, bottom to top. Both
                // ends lie on the axis, so the skin closes without caps; they sit inside their
                // neighbours (0.68 against 0.86 at the top), which makes the dimple the stem
                // stands in.
                mb.AddLathe(Profile(r, (0f, -0.78f), (0.42f, -0.9f), (0.82f, -0.62f), (1f, -0.12f), (0.96f, 0.38f), (0.74f, 0.78f), (0.38f, 0.86f), (0f, 0.68f)), 12, caps: false);
            },
            extras: (mb, r, stem, leaf) => StemOnTop(mb, r, r * 0.66f, stem, leaf),
            details: Pips),
        new(FruitKind.Orange, 0.42f, Color.Hex("#FF9A2E"),
            new("#FF8A1E", "#FFB14A", "#FFF0D2", "#FFA23A", "#FFC46A", "#F6E2B0"), money: 3, rind: 0.88f,
            body: (mb, r, _, shade) =>
            {
                mb.ColorBy(shade);
                mb.AddLathe(Profile(r, (0f, -0.94f), (0.5f, -0.83f), (0.86f, -0.48f), (1f, 0f), (0.86f, 0.48f), (0.5f, 0.83f), (0f, 0.94f)), 12, caps: false);
            },
            extras: (mb, r, _, _) =>
            {
                // The little star of sepals on top.
                mb.Color(Color.Hex("#5E8A2A"));
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.PI * 2f / 5f;
                    // The base at 0.9 r is buried under the pole at 0.94 r, while the tips, 0.09
                    // out where the skin has dropped to about 0.89 r, show above it.
                    var tip = new Vector3(MathF.Cos(a) * 0.09f, r * 0.93f, MathF.Sin(a) * 0.09f);
                    mb.AddCone(new Vector3(0f, r * 0.9f, 0f), tip, 0.022f, 3);
                }
            },
            details: face => Segments(face, 9)),
        new(FruitKind.Watermelon, 0.62f, Color.Hex("#FF4F5E"),
            new("#2F7D32", "#5CAA3A", "#EEF7D8", "#FF4B5C", "#FF7280", "#2A1A16"), money: 8, rind: 0.82f,
            body: (mb, r, look, _) =>
            {
                // Long axis along X; dark stripes round it.
                mb.FaceColorBy(p =>
                {
                    float a = MathF.Atan2(p.Z, p.Y);
                    // Half a band's offset so that each face's centre falls clearly inside one band.
                    int band = (int)MathF.Floor((a + MathF.PI) / (MathF.PI * 2f) * 14f + 0.5f);
                    // Bands run from 0 at −π to 14 at π. Both are even, so the two half-width
                    // bands at the seam join into one dark stripe; an odd band count would break
                    // that.
                    return band % 2 == 0 ? look.skin : look.skinLight;
                });
                // The scale acts before the turn: Y is stretched by 1.2 and then laid along X,
                // putting the poles at 0.92 * 1.2 = 1.104 r. The stem starts at 1.08 r, just under
                // the skin.
                mb.Push().Rotate(0f, 0f, 90f).Scale(new Vector3(0.86f, 1.2f, 0.86f));
                mb.AddLathe(Profile(r, (0f, -0.92f), (0.48f, -0.82f), (0.84f, -0.48f), (1f, 0f), (0.84f, 0.48f), (0.48f, 0.82f), (0f, 0.92f)), 14, caps: false);
                mb.Pop();
                // Body clears only ColorBy afterwards, so the face colouring must be removed here.
                mb.FaceColorBy(null);
            },
            extras: (mb, r, stem, _) => mb.Color(stem).AddFrustum(new Vector3(-r * 1.08f, 0f, 0f), new Vector3(-r * 1.22f, 0.04f, 0f), 0.03f, 0.02f, 5),
            details: face =>
            {
                face.mb.Color(face.look.seed);
                // The fixed seed gives both halves the same sequence of draws; adding or
                // reordering draws below moves the seeds.
                var rnd = new Random(3);
                for (int i = 0; i < 14; i++)
                {
                    float a = (float)(rnd.NextDouble() * MathF.PI * 2f);
                    // A fraction of the way to the inner rim, from 0.35 up to 0.7, so seeds keep
                    // clear of both the core and the rind.
                    float rr = 0.35f + (float)rnd.NextDouble() * 0.35f;
                    var d = face.inner[(int)(rnd.NextDouble() * face.inner.Length)] - face.centre;
                    var p = face.centre + d * rr + new Vector3(0, face.lift, 0);
                    AddSeed(face.mb, p, a, 0.035f, face.n);
                }
            }),
        new(FruitKind.Lemon, 0.36f, Color.Hex("#FFE84A"),
            new("#FFD628", "#FFF07A", "#FFFBE0", "#FFE658", "#FFF3A0", "#F3E6B0"), money: 4, rind: 0.9f,
            body: (mb, r, _, shade) =>
            {
                mb.ColorBy(shade);
                // The poles end at 1.02 * 1.25 = 1.275 r; the tip's small sphere, centred at 1.24
                // r, pokes out through one of them.
                mb.Push().Rotate(0f, 0f, 90f).Scale(new Vector3(0.86f, 1.25f, 0.86f));
                mb.AddLathe(Profile(r, (0f, -1.02f), (0.16f, -0.9f), (0.62f, -0.66f), (0.94f, -0.22f), (0.94f, 0.22f), (0.62f, 0.66f), (0.16f, 0.9f), (0f, 1.02f)), 12, caps: false);
                mb.Pop();
            },
            extras: (mb, r, _, _) => mb.Color(Color.Hex("#C9B020")).AddIcosphere(new Vector3(r * 1.24f, 0f, 0f), 0.035f, 0),
            details: face => Segments(face, 8)),
        new(FruitKind.Plum, 0.32f, Color.Hex("#B0264F"),
            new("#5B2160", "#8E3C86", "#E8C25A", "#F0B23C", "#F6CE6A", "#8A4A2A"), money: 5, rind: 0.93f,
            body: (mb, r, look, _) =>
            {
                mb.ColorBy(p => Color.Lerp(look.skin, look.skinLight, Math.Clamp(0.5f - p.X / r * 0.6f, 0f, 1f) * 0.5f));
                mb.Push().Scale(new Vector3(1f, 1.08f, 0.94f));
                mb.AddLathe(Profile(r, (0f, -0.9f), (0.5f, -0.8f), (0.88f, -0.42f), (1f, 0.05f), (0.86f, 0.55f), (0.45f, 0.86f), (0f, 0.8f)), 12, caps: false);
                mb.Pop();
            },
            extras: (mb, r, stem, _) => StemOnTop(mb, r, r * 0.82f, stem, leaf: null),
            details: face =>
            {
                // The stone.
                face.mb.Color(face.look.seed);
                // Scales the unit circle below to an oval with half-axes 0.11 and 0.08. The lift
                // carries the face's sign, so the stone clears the flesh on either half.
                face.mb.Push().Translate(face.centre + new Vector3(0, face.lift, 0)).Scale(new Vector3(0.11f, 0.02f, 0.08f));
                var stone = new Vector3[10];
                for (int i = 0; i < 10; i++) { float a = i * MathF.PI / 5f; stone[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)); }
                for (int i = 0; i < 10; i++) face.mb.AddTriangleFacing(Vector3.Zero, stone[i], stone[(i + 1) % 10], face.n);
                face.mb.Pop();
            }),
        new(FruitKind.Pear, 0.42f, Color.Hex("#E2EFA0"),
            new("#A9C23A", "#E3D85A", "#FBF6D8", "#F7F1CC", "#EFE6B0", "#4A2A18"), money: 2, rind: 0.93f,
            body: (mb, r, look, _) =>
            {
                // Lightens towards the bottom, unlike the shared shade: about 0.59 at y = −0.86 r,
                // but 0.03 at the tip.
                mb.ColorBy(p => Color.Lerp(look.skin, look.skinLight, Math.Clamp(0.5f - p.Y / r * 0.4f, 0f, 1f) * 0.7f));
                mb.AddLathe(Profile(r, (0f, -0.86f), (0.5f, -0.8f), (0.9f, -0.5f), (0.98f, -0.15f), (0.8f, 0.25f), (0.52f, 0.55f), (0.42f, 0.85f), (0.26f, 1.08f), (0f, 1.14f)), 12, caps: false);
            },
            extras: (mb, r, stem, leaf) => StemOnTop(mb, r, r * 1.1f, stem, leaf),
            details: Pips),
    };

    /// <summary>The row of <paramref name="kind"/>; the table is checked against the enum once, when first used.</summary>
    private static FruitRow Row(FruitKind kind) => CheckedRows.Value[(int)kind];

    /// <summary>
    /// Lazy keeps an exception thrown by this factory, so a mismatched table fails at every lookup,
    /// not just the first.
    /// </summary>
    private static readonly Lazy<FruitRow[]> CheckedRows = new(() =>
    {
        var kinds = Enum.GetValues<FruitKind>();
        if (Rows.Length != kinds.Length) throw new InvalidOperationException($"{kinds.Length} fruit kinds but {Rows.Length} rows");
        // Requires values running 0, 1, 2 and so on without gaps, since Row uses the value as an
        // index. The length check above keeps Rows[i] in range.
        for (int i = 0; i < kinds.Length; i++)
            if ((int)kinds[i] != i || Rows[i].kind != kinds[i])
                throw new InvalidOperationException($"the fruit table's row {i} is {Rows[i].kind}, not {kinds[i]}");
        return Rows;
    });

    /// <summary>A stem rising from <paramref name="top"/>, with a leaf unless <paramref name="leaf"/> is null.</summary>
    private static void StemOnTop(MeshBuilder mb, float r, float top, Color stem, Color? leaf)
    {
        // The foot is sunk 0.03 below top so that no gap shows where the stem meets the skin.
        mb.Color(stem).AddFrustum(new Vector3(0f, top - 0.03f, 0f), new Vector3(0.04f, top + r * 0.32f, 0f), 0.028f, 0.02f, 5);
        if (leaf is not Color green) return;
        mb.Color(green);
        mb.Push().Translate(0.05f, top + r * 0.22f, 0f).Rotate(0f, -20f, -35f);
        mb.AddPrism(new[] { new Vector2(0f, 0f), new Vector2(r * 0.22f, r * 0.12f), new Vector2(r * 0.5f, 0f), new Vector2(r * 0.22f, -r * 0.1f) }, 0.02f);
        mb.Pop();
    }

    /// <summary>Segment walls of a citrus: thin pale spokes.</summary>
    private static void Segments(CutFace face, int spokes)
    {
        face.mb.Color(face.look.rind);
        for (int i = 0; i < spokes; i++)
        {
            // Multiplying before dividing spreads the spokes over the rim points: with 12 points
            // and 9 spokes the indices are 0, 1, 2, 4, 5, 6, 8, 9, 10.
            var d = face.inner[i * face.inner.Length / spokes] - face.centre;
            // A horizontal offset square to the spoke, 0.008 to each side, so a wall is 0.016 wide
            // whatever the fruit's size.
            var side = Vector3.Normalize(Vector3.Cross(d, Vector3.UnitY)) * 0.008f;
            var p0 = face.centre + new Vector3(0, face.lift, 0); var p1 = face.centre + d * 0.95f + new Vector3(0, face.lift, 0);
            face.mb.AddQuadFacing(p0 - side, p1 - side, p1 + side, p0 + side, face.n);
        }
    }

    /// <summary>Five pips in a ring round the core.</summary>
    private static void Pips(CutFace face)
    {
        face.mb.Color(face.look.seed);
        for (int i = 0; i < 5; i++)
        {
            float a = i * MathF.PI * 2f / 5f;
            var p = face.centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 0.08f + new Vector3(0, face.lift, 0);
            // Passing the ring angle points each pip outwards: its tip reaches 0.08 + 0.03 = 0.11
            // from the centre.
            AddSeed(face.mb, p, a, 0.03f, face.n);
        }
    }
}
