using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

// The swords: the blade as rings of cross-sections, shared by the blade mesh and every stage part.
public static partial class SwordModels
{
    // ------------------------------------------------------------------ the blade rings

    private const float BlankLengthFactor = 0.72f;
    private const float BlankHalfWidth = 0.046f;
    private const float BlankHalfThickness = 0.032f;
    private const int RingSize = 8;

    /// <summary>
    /// The cross-section rings of one blade at both ends of its blend shape. Any in-between state is the
    /// vertex-wise mix, which is exactly what the skinned mesh draws, so the parts can hug the blade at
    /// the weights where they are shown.
    /// </summary>
    private sealed class BladeRings
    {
        public float[] t;
        public Vector3[] c0, c100;
        public Vector3[][] v0, v100;
        public Vector3[][] inflate;
        /// <summary>Width axis and thickness axis per station (finished blade).</summary>
        public Vector3[] across;
        public int N => t.Length;

        /// <summary>A ring at blade parameter <paramref name="u"/>: placed as at weight wPlace, sized as at weight wSize, pushed out by eps.</summary>
        public Vector3[] RingAt(float u, float wPlace, float wSize, float eps)
        {
            u = Math.Clamp(u, 0f, 1f);
            int i = 0;
            while (i < N - 2 && t[i + 1] < u) i++;
            float f = t[i + 1] > t[i] ? Math.Clamp((u - t[i]) / (t[i + 1] - t[i]), 0f, 1f) : 0f;
            var a = Station(i, wPlace, wSize, eps);
            var b = Station(i + 1, wPlace, wSize, eps);
            var r = new Vector3[RingSize];
            for (int k = 0; k < RingSize; k++) r[k] = Vector3.Lerp(a[k], b[k], f);
            return r;
        }

        public Vector3[] Station(int i, float wPlace, float wSize, float eps)
        {
            float kp = wPlace / 100f, ks = wSize / 100f;
            var c = Vector3.Lerp(c0[i], c100[i], kp);
            var r = new Vector3[RingSize];
            for (int k = 0; k < RingSize; k++)
            {
                var off = Vector3.Lerp(v0[i][k] - c0[i], v100[i][k] - c100[i], ks);
                r[k] = c + off + inflate[i][k] * eps;
            }
            if (eps > 0f && (i == 0 || i == N - 1))
            {
                var along = i == 0 ? -Tangent(0) : Tangent(N - 1);
                for (int k = 0; k < RingSize; k++) r[k] += along * eps;
            }
            return r;
        }

        public Vector3 Tangent(int i)
        {
            int a = Math.Max(0, i - 1), b = Math.Min(N - 1, i + 1);
            var d = c0[b] - c0[a];
            return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Vector3.UnitX;
        }
    }

    private static float Sample((float t, float hw)[] pts, float t)
    {
        if (t <= pts[0].t) return pts[0].hw;
        for (int i = 0; i + 1 < pts.Length; i++)
            if (t <= pts[i + 1].t)
            {
                float f = (t - pts[i].t) / MathF.Max(1e-6f, pts[i + 1].t - pts[i].t);
                return pts[i].hw + (pts[i + 1].hw - pts[i].hw) * f;
            }
        return pts[^1].hw;
    }

    private static BladeRings MakeRings(int tier)
    {
        var s = Styles[tier];
        int n = s.stations;
        var rng = new Random(1000 + tier);
        var br = new BladeRings
        {
            t = new float[n], c0 = new Vector3[n], c100 = new Vector3[n],
            v0 = new Vector3[n][], v100 = new Vector3[n][], inflate = new Vector3[n][], across = new Vector3[n],
        };
        float xb = BaseX(s);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)(n - 1);
            br.t[i] = t;
            bool tip = i == n - 1;

            // Finished blade.
            float yc = s.curve * s.length * t * t + (s.waveAmp > 0f ? s.waveAmp * MathF.Sin(t * s.waves * MathF.PI * 2f) * (1f - 0.6f * t) : 0f);
            float dyc = 2f * s.curve * s.length * t + (s.waveAmp > 0f ? s.waveAmp * s.waves * MathF.PI * 2f * MathF.Cos(t * s.waves * MathF.PI * 2f) : 0f);
            var tangent = Vector3.Normalize(new Vector3(s.length, dyc, 0f));
            var across = new Vector3(-tangent.Y, tangent.X, 0f);
            br.across[i] = across;
            var c0 = new Vector3(xb + t * s.length, yc, 0f);
            float hwU = Sample(s.upper, t), hwD = Sample(s.lower, t);
            if (s.serrated && t > 0.12f && t < 0.8f && i % 2 == 1) hwU += 0.016f;
            float ht = tip ? 0.0018f : s.halfThickness * (1f - 0.55f * t);
            float edgeE = 0.0012f;
            float eU = s.oneEdge ? ht * 0.75f : edgeE, eD = edgeE;
            float bU = s.oneEdge ? hwU * 0.14f : hwU * 0.48f, bD = hwD * 0.48f;
            if (tip) { eU = eD = 0.0008f; bU = hwU * 0.5f; bD = hwD * 0.5f; }
            br.c0[i] = c0;
            br.v0[i] = Section(c0, across, hwU, hwD, ht, eU, eD, bU, bD);

            // Blank: a shorter, straight, thick bar with blunt edges, a squared end and hammer-rough sides.
            float jitterW = tip ? 0f : (float)(rng.NextDouble() * 2 - 1) * 0.1f;
            float jitterT = (float)(rng.NextDouble() * 2 - 1) * 0.12f;
            float jitterY = (float)(rng.NextDouble() * 2 - 1) * 0.004f;
            float end = t > 0.86f ? 1f - 0.45f * ((t - 0.86f) / 0.14f) * ((t - 0.86f) / 0.14f) : 1f;
            float bw = BlankHalfWidth * (1f + jitterW) * end;
            float bt = BlankHalfThickness * (1f + jitterT) * (tip ? 0.85f : 1f);
            var c100 = new Vector3(xb + t * s.length * BlankLengthFactor, i == 0 ? 0f : jitterY, 0f);
            br.c100[i] = c100;
            br.v100[i] = Section(c100, Vector3.UnitY, bw, bw, bt, bt * 0.82f, bt * 0.82f, bw * 0.22f, bw * 0.22f);

            var inf = new Vector3[RingSize];
            for (int k = 0; k < RingSize; k++)
            {
                float su = k is 0 or 1 or 6 or 7 ? 1f : -1f;
                float sz = k <= 3 ? 1f : -1f;
                inf[k] = across * su + Vector3.UnitZ * sz;
            }
            br.inflate[i] = inf;
        }
        return br;
    }

    /// <summary>The eight corners of a blade section, counter-clockwise about the blade's length (+X).</summary>
    private static Vector3[] Section(Vector3 c, Vector3 across, float hwU, float hwD, float ht, float eU, float eD, float bU, float bD)
    {
        var z = Vector3.UnitZ;
        return new[]
        {
            c + across * hwU + z * eU,
            c + across * (hwU - bU) + z * ht,
            c - across * (hwD - bD) + z * ht,
            c - across * hwD + z * eD,
            c - across * hwD - z * eD,
            c - across * (hwD - bD) - z * ht,
            c + across * (hwU - bU) - z * ht,
            c + across * hwU - z * eU,
        };
    }

    // Faces of the ring: k joins corner k and k + 1. 1 and 5 are the flats, 3 and 7 the edges, the rest bevels.
    private static bool IsFlat(int k) => k == 1 || k == 5;

    /// <summary>
    /// Adds the loft through rings and caps both ends. <paramref name="faceColor"/>(ring, face) colours the
    /// vertices that face k has on ring j, so colours can change along the blade.
    /// </summary>
    private static void AddBladeLoft(MeshBuilder mb, IReadOnlyList<Vector3[]> rings, Func<int, int, Color> faceColor, bool capStart = true, bool capEnd = true)
    {
        for (int j = 0; j + 1 < rings.Count; j++)
            for (int k = 0; k < RingSize; k++)
            {
                int k1 = (k + 1) % RingSize;
                var c0 = faceColor(j, k); var c1 = faceColor(j + 1, k);
                mb.AddQuad(rings[j][k], rings[j][k1], rings[j + 1][k1], rings[j + 1][k], c0, c0, c1, c1);
            }
        if (capStart) { mb.Color(faceColor(0, 1)); mb.AddFan(rings[0], reverse: true); }
        if (capEnd) { mb.Color(faceColor(rings.Count - 1, 1)); mb.AddFan(rings[^1], reverse: false); }
    }
}
