/*
 * Stores a sphere or oriented box in world space and answers overlap, nearest-surface and ray
 * queries on it. The constructor derives the axes and the axis-aligned bounds once, and the fields
 * are readonly, so a moved shape needs a new value. Box queries go through the local frame, where
 * the box is just the range from -half to half, and carry the result back along the world axes.
 * Overlap tests the bounds first, then measures spheres against a centre or box surface, and two
 * boxes by separating axes.
 */
using System.Numerics;

namespace Platform.Physics3D;

/// <summary>A collider's shape placed in the world: a sphere (centre, radius) or a box (centre, axes, half sizes).</summary>
internal readonly struct ShapePose
{
    public readonly bool isSphere;
    public readonly Vector3 center;
    public readonly Vector3 ax, ay, az;
    public readonly Vector3 half;
    public readonly float radius;
    public readonly Vector3 min, max;

    /// <summary>
    /// The quaternion must be of unit length: the axes are then orthonormal, which the projections
    /// and distances below rely on.
    /// </summary>
    private ShapePose(bool sphere, Vector3 c, Quaternion q, Vector3 h, float r)
    {
        isSphere = sphere;
        center = c;
        half = h;
        radius = r;
        ax = Vector3.Transform(Vector3.UnitX, q);
        ay = Vector3.Transform(Vector3.UnitY, q);
        az = Vector3.Transform(Vector3.UnitZ, q);
        // Each world extent sums what the three box axes contribute to it. Half sizes (2, 1, 1)
        // turned 45° about Z reach 0.707·2 + 0.707·1 ≈ 2.12 along X.
        Vector3 e = sphere
            ? new Vector3(r)
            : Vector3.Abs(ax) * h.X + Vector3.Abs(ay) * h.Y + Vector3.Abs(az) * h.Z;
        min = c - e;
        max = c + e;
    }

    public static ShapePose Sphere(Vector3 c, float r) => new(true, c, Quaternion.Identity, Vector3.Zero, r);
    public static ShapePose Box(Vector3 c, Quaternion q, Vector3 half) => new(false, c, q, half, 0);

    /// <summary>The smallest distance across the shape's middle: what one sub-step may move without passing through.</summary>
    public float thickness => isSphere ? radius : MathF.Min(half.X, MathF.Min(half.Y, half.Z));

    /// <summary>
    /// The margin widens the permitted gap once per axis, not once per shape; bounds that only
    /// touch count.
    /// </summary>
    public bool BoundsTouch(in ShapePose o, float margin) =>
        min.X - margin <= o.max.X && o.min.X - margin <= max.X &&
        min.Y - margin <= o.max.Y && o.min.Y - margin <= max.Y &&
        min.Z - margin <= o.max.Z && o.min.Z - margin <= max.Z;

    /// <summary>
    /// Dot products undo ToWorld only because the axes are orthonormal.
    /// </summary>
    public Vector3 ToLocal(Vector3 p)
    {
        var d = p - center;
        return new Vector3(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));
    }

    public Vector3 ToWorld(Vector3 l) => center + ax * l.X + ay * l.Y + az * l.Z;

    public Vector3 Axis(int i) => i == 0 ? ax : i == 1 ? ay : az;

    public IEnumerable<Vector3> Corners()
    {
        // The bits of i choose the signs of X, Y and Z: i = 5 gives (+X, -Y, +Z).
        for (int i = 0; i < 8; i++)
            yield return ToWorld(new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z));
    }

    /// <summary>
    /// The nearest surface point of the box to <paramref name="p"/>, the outward normal there and the signed distance
    /// (negative inside, then measured to the nearest face).
    /// </summary>
    public void BoxSurface(Vector3 p, out Vector3 surface, out Vector3 outward, out float distance)
    {
        var l = ToLocal(p);
        var c = Vector3.Clamp(l, -half, half);
        // Clamping leaves a point inside or on a face unchanged, so any difference means it lies
        // outside.
        if (c != l)
        {
            surface = ToWorld(c);
            var d = p - surface;
            distance = d.Length();
            // A point almost on the surface gives no usable direction, so up replaces a division
            // by nearly zero.
            outward = distance > 1e-9f ? d / distance : Vector3.UnitY;
            return;
        }
        // Inside: leave through the nearest face.
        float best = float.MaxValue;
        int axis = 1;
        float sign = 1;
        for (int i = 0; i < 3; i++)
        {
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            float li = i == 0 ? l.X : i == 1 ? l.Y : l.Z;
            float gap = hi - MathF.Abs(li);
            // With half sizes (1, 2, 3) and local point (0.5, -1.8, 0) the gaps are 0.5, 0.2 and
            // 3, so the exit is -Y at distance -0.2. Ties keep the earlier axis.
            if (gap < best) { best = gap; axis = i; sign = li >= 0 ? 1 : -1; }
        }
        outward = Axis(axis) * sign;
        distance = -best;
        surface = p + outward * best;
    }

    /// <summary>Whether the two shapes overlap (separating-axis test for two boxes).</summary>
    public bool Overlaps(in ShapePose o)
    {
        if (!BoundsTouch(o, 0)) return false;
        if (isSphere && o.isSphere) return Vector3.DistanceSquared(center, o.center) <= (radius + o.radius) * (radius + o.radius);
        // The distance is negative when the centre is inside the box, so that case passes too.
        if (isSphere) { o.BoxSurface(center, out _, out _, out var d); return d <= radius; }
        if (o.isSphere) { BoxSurface(o.center, out _, out _, out var d); return d <= o.radius; }
        var t = o.center - center;
        for (int i = 0; i < 3; i++)
        {
            if (Separated(Axis(i), t, o)) return false;
            if (Separated(o.Axis(i), t, o)) return false;
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var axis = Vector3.Cross(Axis(i), o.Axis(j));
                // Nearly parallel edges give a cross product too short to normalise.
                if (axis.LengthSquared() > 1e-8f && Separated(Vector3.Normalize(axis), t, o)) return false;
            }
        return true;
    }

    /// <summary>
    /// Half the length of the box's projection onto the axis.
    /// </summary>
    private float Reach(Vector3 axis) =>
        MathF.Abs(Vector3.Dot(ax, axis)) * half.X + MathF.Abs(Vector3.Dot(ay, axis)) * half.Y + MathF.Abs(Vector3.Dot(az, axis)) * half.Z;

    /// <summary>
    /// The strict comparison makes touching boxes overlap.
    /// </summary>
    private bool Separated(Vector3 axis, Vector3 t, in ShapePose o) => MathF.Abs(Vector3.Dot(t, axis)) > Reach(axis) + o.Reach(axis);

    /// <summary>Where a ray first enters the shape, within <paramref name="maxDistance"/>; a ray starting inside hits at 0.</summary>
    public bool Ray(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        // Kept when the ray starts inside, where no face is entered.
        normal = -dir;
        if (isSphere)
        {
            var m = origin - center;
            // The quadratic below omits the squared length of dir, so dir must be a unit vector.
            float b = Vector3.Dot(m, dir);
            float c = m.LengthSquared() - radius * radius;
            if (c <= 0) return true;
            // The origin is outside and the ray points away from the centre.
            if (b > 0) return false;
            float disc = b * b - c;
            if (disc < 0) return false;
            // The smaller root is the entry: from 5 away towards a radius of 1, b = -5, c = 24,
            // disc = 1, distance 4.
            distance = -b - MathF.Sqrt(disc);
            if (distance > maxDistance) return false;
            normal = Vector3.Normalize(origin + dir * distance - center);
            return true;
        }
        var lo = ToLocal(origin);
        var ld = new Vector3(Vector3.Dot(dir, ax), Vector3.Dot(dir, ay), Vector3.Dot(dir, az));
        float tmin = 0, tmax = maxDistance;
        int hitAxis = -1;
        float hitSign = 0;
        for (int i = 0; i < 3; i++)
        {
            float o = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float d = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float h = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                // A ray parallel to this pair of faces can hit only if it already runs between
                // them.
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float s = -1;
            // Going along +axis the ray enters by the negative face; going the other way the times
            // swap and the normal turns positive.
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1; }
            if (t1 > tmin) { tmin = t1; hitAxis = i; hitSign = s; }
            tmax = MathF.Min(tmax, t2);
            // The latest entry lies past the earliest exit or maxDistance, so the intervals share
            // no point.
            if (tmin > tmax) return false;
        }
        distance = tmin;
        if (hitAxis >= 0) normal = Axis(hitAxis) * hitSign;
        return true;
    }
}
