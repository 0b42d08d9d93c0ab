using System.Numerics;
using PatrolDrive.Engine.Core;
using PatrolDrive.Engine.Rendering;

namespace PatrolDrive.Desktop.Rendering;

/// <summary>
/// Chooses the point and spot lights for each draw. Per camera, the lights whose reach touches its view are
/// offered (the nearest <see cref="MaxCandidates"/> are kept); per object, <see cref="Pick"/> takes those whose
/// range sphere touches the object's box, at most a given number, the ones that shine brightest on the box's
/// nearest point first. A software rasteriser pays for every light on every pixel of an object, so a lamp
/// across the street should cost nothing on a car it cannot reach. Allocation-free.
/// </summary>
public sealed class LightPicker
{
    public const int MaxCandidates = 32;

    /// <summary>A light as the lit shader takes it, with what picking needs.</summary>
    public struct Candidate
    {
        /// <summary>xyz position, w range.</summary>
        public Vector4 position;
        /// <summary>rgb colour × intensity, w 1 for a spot light.</summary>
        public Vector4 colour;
        /// <summary>xyz direction, w cosine of the cone's half angle.</summary>
        public Vector4 direction;
        /// <summary>The brightest channel of <see cref="colour"/>.</summary>
        public float strength;
        public int cullingMask;
        /// <summary>Distance from the camera to the edge of its reach; lower is kept first.</summary>
        public float score;

        /// <summary>
        /// The light as the lit shader's arrays hold it (<see cref="Shaders.LitFragment"/>): position with 1 / range
        /// (a product per pixel instead of a quotient), colour with 1 / the width of the cone's soft edge for a
        /// spot light and 0 for a point light (which then skips the cone), direction with the cone's cosine.
        /// </summary>
        public readonly void ToShader(out Vector4 shaderPosition, out Vector4 shaderColour, out Vector4 shaderDirection)
        {
            shaderPosition = new Vector4(position.X, position.Y, position.Z, 1f / MathF.Max(position.W, 1e-4f));
            bool spot = colour.W > 0.5f;
            // The cone fades in over the outer quarter between its edge and its axis.
            float soft = 0.25f * (1f - direction.W);
            shaderColour = new Vector4(colour.X, colour.Y, colour.Z, spot ? 1f / MathF.Max(soft, 1e-4f) : 0f);
            shaderDirection = direction;
        }

        public static Candidate Of(Light l, Vector3 cameraPosition)
        {
            var t = l.transform;
            var p = t.position;
            var c = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
            return new Candidate
            {
                position = new Vector4(p, l.range),
                colour = new Vector4(c, l.type == LightType.Spot ? 1f : 0f),
                direction = new Vector4(t.forward, MathF.Cos(l.spotAngle * 0.5f * Mathx.Deg2Rad)),
                strength = MathF.Max(c.X, MathF.Max(c.Y, c.Z)),
                cullingMask = l.cullingMask,
                score = Vector3.Distance(p, cameraPosition) - l.range,
            };
        }
    }

    readonly Candidate[] candidates = new Candidate[MaxCandidates];
    readonly int[] picked;
    readonly float[] shine;

    public LightPicker(int maxPerObject)
    {
        picked = new int[maxPerObject];
        shine = new float[maxPerObject];
    }

    public int CandidateCount { get; private set; }
    public int MaxPerObject => picked.Length;

    /// <summary>Starts a new camera's list.</summary>
    public void Clear() => CandidateCount = 0;

    /// <summary>Adds a light the camera can see; past <see cref="MaxCandidates"/> only nearer ones replace the farthest.</summary>
    public void Offer(in Candidate c)
    {
        int slot;
        if (CandidateCount < candidates.Length) slot = CandidateCount++;
        else if (candidates[^1].score <= c.score) return;
        else slot = candidates.Length - 1;
        // Insertion keeps the list sorted by score.
        while (slot > 0 && candidates[slot - 1].score > c.score) { candidates[slot] = candidates[slot - 1]; slot--; }
        candidates[slot] = c;
    }

    /// <summary>
    /// Picks, for an object on <paramref name="layer"/> inside <paramref name="box"/>, at most
    /// <paramref name="limit"/> of the candidates that reach it, brightest first; returns how many.
    /// </summary>
    public int Pick(Bounds box, int layer, int limit)
    {
        limit = Math.Min(limit, picked.Length);
        int count = 0;
        if (limit <= 0) return 0;
        var min = box.min; var max = box.max;
        int layerBit = 1 << layer;
        for (int i = 0; i < CandidateCount; i++)
        {
            ref readonly var c = ref candidates[i];
            if ((c.cullingMask & layerBit) == 0) continue;
            var p = new Vector3(c.position.X, c.position.Y, c.position.Z);
            float range = c.position.W;
            float d = Vector3.Distance(p, Vector3.Clamp(p, min, max));
            if (d >= range) continue;
            float fall = 1f - d / range;
            float s = c.strength * fall * fall;
            int slot;
            if (count < limit) slot = count++;
            else if (shine[limit - 1] >= s) continue;
            else slot = limit - 1;
            while (slot > 0 && shine[slot - 1] < s) { picked[slot] = picked[slot - 1]; shine[slot] = shine[slot - 1]; slot--; }
            picked[slot] = i; shine[slot] = s;
        }
        return count;
    }

    /// <summary>The candidate index of the <paramref name="i"/>-th light of the last pick.</summary>
    public int PickedIndex(int i) => picked[i];

    public ref readonly Candidate CandidateAt(int index) => ref candidates[index];
}
