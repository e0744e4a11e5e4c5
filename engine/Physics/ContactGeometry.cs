/*
 * Finds where two world shapes touch and where a ray enters one. TryContact orders the pair by
 * kind and hands it to one routine: capsules compare the closest points of their cores, boxes use
 * separating axes, and a mesh is tested triangle by triangle. Each contact has a normal from the
 * first shape to the second and a depth, so the first is pushed back along the normal and the
 * second forward. Raycast picks a routine by kind, which lowers a running best distance. The class
 * keeps no state between calls.
 */
namespace Engine;

/// <summary>Contact and ray tests between the world shapes of the physics step.</summary>
internal static class ContactGeometry
{
    private const float Epsilon = 1e-6f;

    /// <summary>
    /// The contact has meaning only when this returns true. Two meshes never touch here, as no case
    /// below takes that pair.
    /// </summary>
    public static bool TryContact(in WorldShape a, in WorldShape b, out Contact contact)
    {
        // Sorting by kind lets the switch cover each mixed pair once. A box against a capsule runs
        // as capsule against box, then the normal is negated so that it again points from the
        // caller's first shape to its second.
        if (Order(a.Kind) > Order(b.Kind))
        {
            bool hit = TryContact(b, a, out var flipped);
            contact = flipped with { Normal = -flipped.Normal };
            return hit;
        }
        contact = default;
        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Capsule, ShapeKind.Capsule) => CapsuleCapsule(a, b, out contact),
            (ShapeKind.Capsule, ShapeKind.Box) => CapsuleBox(a, b, out contact),
            (ShapeKind.Box, ShapeKind.Box) => BoxBox(a, b, out contact),
            (_, ShapeKind.Mesh) when a.Kind != ShapeKind.Mesh => AgainstMesh(a, b, out contact),
            _ => false,
        };
    }

    private static int Order(ShapeKind kind) => kind switch { ShapeKind.Capsule => 0, ShapeKind.Box => 1, _ => 2 };

    /// <summary>
    /// Projects the point on the line and clamps to the ends. A segment of almost no length returns
    /// its first end, which also avoids dividing by zero and lets a capsule without a core act as a
    /// sphere.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float len = Vector3.Dot(ab, ab);
        if (len < Epsilon) return a;
        // From x = 0 to x = 4, a point at x = 1 gives 4 / 16 = 0.25; one at x = 6 gives 1.5,
        // clamped to the far end.
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Minimises the distance between p1 + d1 * s and p2 + d2 * t with both factors held in 0 to 1.
    /// Segments shorter than the tolerance are treated as points first, because the general formula
    /// divides by both squared lengths.
    /// </summary>
    private static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments make the denominator about 0 and have many closest pairs, so s
                // starts at the first end and t follows from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // This is the best t for the s just clamped. If it falls outside the second
                // segment, t is fixed at that end and s must be solved again for it, or the pair
                // would no longer be the closest.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Clamps the offset from the centre along each box axis. A point inside the box comes back
    /// unchanged apart from rounding, which is how CapsuleBox notices a core that is inside.
    /// </summary>
    public static Vector3 ClosestOnBox(Vector3 p, in WorldShape box)
    {
        var d = p - box.Center;
        var result = box.Center;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float dist = Math.Clamp(Vector3.Dot(d, axis), -box.Half[i], box.Half[i]);
            result += axis * dist;
        }
        return result;
    }

    /// <summary>
    /// Checks which part of the triangle the point faces: corners a, b and c, the edges between
    /// them, and last the interior. Each early return relies on the earlier regions having been
    /// ruled out, so the order of the tests matters.
    /// </summary>
    public static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a;
        var ac = c - a;
        var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0f && d2 <= 0f) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0f && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0f && d1 >= 0f && d3 <= 0f) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0f && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0f && d2 >= 0f && d6 <= 0f) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0f && d4 - d3 >= 0f && d5 - d6 >= 0f) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        // Only the interior is left, where va, vb and vc are the unscaled weights of a, b and c;
        // dividing by their sum makes them add up to 1.
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }

    private static bool CapsuleCapsule(in WorldShape a, in WorldShape b, out Contact contact)
    {
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var c1, out var c2);
        return FromCores(c1, c2, a.Radius + b.Radius, a.Radius, out contact);
    }

    // Two core points and the summed radius give the contact; coinciding cores push along world up.
    private static bool FromCores(Vector3 c1, Vector3 c2, float radii, float firstRadius, out Contact contact)
    {
        var d = c2 - c1;
        float dist = d.Magnitude();
        contact = default;
        // Shapes that only just touch, with no overlap, make no contact.
        if (dist >= radii) return false;
        var normal = dist > Epsilon ? d / dist : Vector3.Up;
        float depth = radii - dist;
        // The point lies in the middle of the overlap. Two radii of 0.5 with cores 0.8 apart give
        // depth 0.2 and a point 0.5 - 0.1 = 0.4 from the first core.
        contact = new Contact(c1 + normal * (firstRadius - depth * 0.5f), normal, depth);
        return true;
    }

    private static bool CapsuleBox(in WorldShape cap, in WorldShape box, out Contact contact)
    {
        // Alternate projections between the two convex sets converge on their closest pair.
        var p = ClosestOnSegment(box.Center, cap.A, cap.B);
        var q = ClosestOnBox(p, box);
        // The number of rounds is fixed, so the cost is bounded and the pair is a close
        // approximation rather than exact.
        for (int i = 0; i < 6; i++)
        {
            p = ClosestOnSegment(q, cap.A, cap.B);
            q = ClosestOnBox(p, box);
        }
        // The tolerance is on the squared gap, so cores more than about 0.001 apart count as
        // outside and go through the ordinary radius test. Below that the direction q - p is too
        // short to give a normal.
        if ((q - p).SqrMagnitude() > Epsilon) return FromCores(p, q, cap.Radius, cap.Radius, out contact);
        // The core is inside the box: leave through the nearest face.
        var local = p - box.Center;
        float best = float.MaxValue;
        var normal = Vector3.Up;
        for (int i = 0; i < 3; i++)
        {
            float along = Vector3.Dot(local, box.Axis(i));
            // Distance left to the nearer face on this axis. With half extent 1 and the core at
            // 0.8, room is 0.2; the normal becomes the negative axis, so the capsule is pushed out
            // along the positive one by 0.2 plus its radius.
            float room = box.Half[i] - MathF.Abs(along);
            if (room >= best) continue;
            best = room;
            normal = box.Axis(i) * (along >= 0f ? -1f : 1f);
        }
        contact = new Contact(p, normal, best + cap.Radius);
        return true;
    }

    /// <summary>
    /// Gives the interval the box covers on the axis: its centre's projection, plus and minus the
    /// half extents weighted by how far each box axis leans along it. The axis must be unit length
    /// for the interval to be a true distance.
    /// </summary>
    private static void ProjectBox(in WorldShape box, Vector3 axis, out float min, out float max)
    {
        float c = Vector3.Dot(box.Center, axis);
        float r = box.Half.x * MathF.Abs(Vector3.Dot(box.AxisX, axis))
                  + box.Half.y * MathF.Abs(Vector3.Dot(box.AxisY, axis))
                  + box.Half.z * MathF.Abs(Vector3.Dot(box.AxisZ, axis));
        min = c - r;
        max = c + r;
    }

    // One separating-axis test: false when the axis separates; otherwise keeps the smallest overlap.
    private static bool TestAxis(Vector3 axis, float minA, float maxA, float minB, float maxB, bool edge,
        ref float bestDepth, ref Vector3 bestNormal)
    {
        float push = maxA - minB; // A moves back along -axis
        float pull = maxB - minA; // A moves back along +axis
        if (push <= 0f || pull <= 0f) return false;
        float depth = MathF.Min(push, pull);
        // Edge axes win only when clearly shallower, so resting boxes keep their face normals.
        float score = edge ? depth * 1.05f + 1e-4f : depth;
        // Against a face depth of 0.1, an edge depth of 0.097 scores about 0.102 and loses, while
        // 0.09 scores about 0.095 and wins. The depth stored is the plain one, so the bias affects
        // the choice and not the push.
        if (score < bestDepth)
        {
            bestDepth = depth;
            // Takes the shorter way out and keeps the normal pointing from A to B, whichever way
            // the axis happened to point.
            bestNormal = push < pull ? axis : -axis;
        }
        return true;
    }

    /// <summary>
    /// Two convex boxes are apart exactly when one of 15 axes separates them: three face normals of
    /// each box and the nine cross products of their edges. The first separating axis ends the
    /// search; otherwise the shallowest overlap becomes the contact.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Contact contact)
    {
        contact = default;
        float best = float.MaxValue;
        var normal = Vector3.Up;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            bool edge = i >= 6;
            if (i < 3) axis = a.Axis(i);
            else if (i < 6) axis = b.Axis(i - 3);
            else axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
            float len = axis.Magnitude();
            // Parallel edges have a cross product near zero, which can't be normalised; the face
            // axes already cover that direction.
            if (len < 1e-4f) continue;
            axis /= len;
            ProjectBox(a, axis, out float minA, out float maxA);
            ProjectBox(b, axis, out float minB, out float maxB);
            if (!TestAxis(axis, minA, maxA, minB, maxB, edge, ref best, ref normal)) return false;
        }
        // A single point stands for the whole overlap, halfway between each box's closest point to
        // the other's centre.
        var point = (ClosestOnBox(b.Center, a) + ClosestOnBox(a.Center, b)) * 0.5f;
        contact = new Contact(point, normal, best);
        return true;
    }

    /// <summary>
    /// The same axis search as BoxBox, with 13 axes: three box faces, the triangle's plane normal,
    /// and three box axes crossed with three triangle edges.
    /// </summary>
    private static bool BoxTriangle(in WorldShape box, Vector3 v0, Vector3 v1, Vector3 v2, out Contact contact)
    {
        contact = default;
        float best = float.MaxValue;
        var normal = Vector3.Up;
        Span<Vector3> edges = stackalloc Vector3[] { v1 - v0, v2 - v1, v0 - v2 };
        for (int i = 0; i < 13; i++)
        {
            Vector3 axis;
            bool edge = i >= 4;
            if (i < 3) axis = box.Axis(i);
            else if (i == 3) axis = Vector3.Cross(edges[0], edges[1]);
            else axis = Vector3.Cross(box.Axis((i - 4) / 3), edges[(i - 4) % 3]);
            float len = axis.Magnitude();
            // Skips the plane normal of a triangle without area and edges parallel to a box axis.
            if (len < 1e-6f) continue;
            axis /= len;
            ProjectBox(box, axis, out float minA, out float maxA);
            float p0 = Vector3.Dot(v0, axis), p1 = Vector3.Dot(v1, axis), p2 = Vector3.Dot(v2, axis);
            // The triangle's interval on the axis runs between its lowest and highest corner; for
            // a plane normal it is about a single value.
            float minB = MathF.Min(p0, MathF.Min(p1, p2)), maxB = MathF.Max(p0, MathF.Max(p1, p2));
            if (!TestAxis(axis, minA, maxA, minB, maxB, edge, ref best, ref normal)) return false;
        }
        contact = new Contact(ClosestOnTriangle(box.Center, v0, v1, v2), normal, best);
        return true;
    }

    /// <summary>
    /// Finds the closest pair by alternating projections as in CapsuleBox, starting from the
    /// centroid. A clear gap is a plain radius test; a core that meets the triangle has no usable
    /// direction and is pushed along the plane normal instead.
    /// </summary>
    private static bool CapsuleTriangle(in WorldShape cap, Vector3 v0, Vector3 v1, Vector3 v2, out Contact contact)
    {
        var centroid = (v0 + v1 + v2) / 3f;
        var p = ClosestOnSegment(centroid, cap.A, cap.B);
        var q = ClosestOnTriangle(p, v0, v1, v2);
        for (int i = 0; i < 6; i++)
        {
            p = ClosestOnSegment(q, cap.A, cap.B);
            q = ClosestOnTriangle(p, v0, v1, v2);
        }
        if ((q - p).SqrMagnitude() > Epsilon) return FromCores(p, q, cap.Radius, cap.Radius, out contact);
        // The core crosses the triangle: push back to the side its middle is on.
        var n = Vector3.Cross(v1 - v0, v2 - v0).Normalized;
        var mid = (cap.A + cap.B) * 0.5f;
        if (Vector3.Dot(mid - v0, n) < 0f) n = -n;
        // Signed height of the lower end over the plane, negative once it is through. With ends at
        // 0.6 and -0.2 and radius 0.5, the depth is 0.7, enough to lift the whole capsule clear.
        float deepest = MathF.Min(Vector3.Dot(cap.A - v0, n), Vector3.Dot(cap.B - v0, n));
        contact = new Contact(q, -n, cap.Radius - deepest);
        return true;
    }

    // The deepest contact of a shape with any triangle of the mesh.
    private static bool AgainstMesh(in WorldShape shape, in WorldShape mesh, out Contact contact)
    {
        contact = default;
        bool any = false;
        // The shape's box is computed once and used to skip triangles that can't touch it before
        // the costlier tests.
        var bounds = shape.Bounds();
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        // Indices are read in threes; one or two left over at the end are ignored.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = v[tris[i]];
            var b = v[tris[i + 1]];
            var c = v[tris[i + 2]];
            var min = Vector3.Min(a, Vector3.Min(b, c));
            var max = Vector3.Max(a, Vector3.Max(b, c));
            if (max.x < bounds.Min.x || min.x > bounds.Max.x || max.y < bounds.Min.y || min.y > bounds.Max.y
                || max.z < bounds.Min.z || min.z > bounds.Max.z) continue;
            bool hit = shape.Kind == ShapeKind.Box
                ? BoxTriangle(shape, a, b, c, out var found)
                : CapsuleTriangle(shape, a, b, c, out found);
            // Equal depths keep the earlier triangle, so the result follows the mesh's index
            // order.
            if (!hit || (any && found.Depth <= contact.Depth)) continue;
            contact = found;
            any = true;
        }
        return any;
    }

    /// <summary>The distance along a unit ray to where it enters the shape; rays starting inside miss.</summary>
    public static bool Raycast(in WorldShape shape, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        // The routines below compare against this value, so it has to start at the largest
        // distance. The limit is applied only at the end, so distance may be set even when the
        // result is false.
        distance = float.MaxValue;
        normal = Vector3.Up;
        bool hit = shape.Kind switch
        {
            ShapeKind.Capsule => RayCapsule(shape, origin, dir, ref distance, ref normal),
            ShapeKind.Box => RayBox(shape, origin, dir, ref distance, ref normal),
            _ => RayMesh(shape, origin, dir, ref distance, ref normal),
        };
        return hit && distance <= maxDistance;
    }

    /// <summary>
    /// Solves the quadratic for a unit direction and takes the nearer root. A sphere of radius 1
    /// centred 5 ahead gives b = -5, c = 24, h = 1 and t = 4. Starting inside or on the surface, or
    /// having the sphere behind, is a miss.
    /// </summary>
    private static bool RaySphere(Vector3 centre, float r, Vector3 o, Vector3 d, out float t)
    {
        var oc = o - centre;
        float b = Vector3.Dot(oc, d);
        float c = Vector3.Dot(oc, oc) - r * r;
        float h = b * b - c;
        t = 0f;
        if (c <= 0f || h < 0f) return false;
        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    private static bool RayCapsule(in WorldShape cap, Vector3 o, Vector3 d, ref float best, ref Vector3 normal)
    {
        // An origin inside the capsule is rejected here, since the separate cap and side tests
        // can't tell that on their own.
        if ((ClosestOnSegment(o, cap.A, cap.B) - o).SqrMagnitude() <= cap.Radius * cap.Radius) return false;
        bool any = false;
        if (RaySphere(cap.A, cap.Radius, o, d, out float ta)) { best = ta; any = true; }
        if (RaySphere(cap.B, cap.Radius, o, d, out float tb) && tb < best) { best = tb; any = true; }
        var ba = cap.B - cap.A;
        var oa = o - cap.A;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        // Near 0 when the ray runs along the core; the side can't be entered then, and the caps
        // alone decide.
        float qa = baba - bard * bard;
        if (baba > Epsilon && qa > Epsilon)
        {
            float qb = baba * Vector3.Dot(d, oa) - baoa * bard;
            float qc = baba * Vector3.Dot(oa, oa) - baoa * baoa - cap.Radius * cap.Radius * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float t = (-qb - MathF.Sqrt(h)) / qa;
                // Position along the core scaled by its squared length: 0 at A and baba at B. Hits
                // beyond either end belong to the caps.
                float y = baoa + t * bard;
                if (t >= 0f && y > 0f && y < baba && t < best) { best = t; any = true; }
            }
        }
        if (!any) return false;
        var point = o + d * best;
        normal = (point - ClosestOnSegment(point, cap.A, cap.B)).Normalized;
        return true;
    }

    /// <summary>
    /// Cuts the ray with the three pairs of parallel faces. It is in the box from the last entry to
    /// the first exit, so the hit is the largest entry distance, and an entry after an exit means a
    /// miss.
    /// </summary>
    private static bool RayBox(in WorldShape box, Vector3 o, Vector3 d, ref float best, ref Vector3 normal)
    {
        var rel = o - box.Center;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        var entry = Vector3.Up;
        for (int i = 0; i < 3; i++)
        {
            var axis = box.Axis(i);
            float e = Vector3.Dot(rel, axis);
            float f = Vector3.Dot(d, axis);
            float h = box.Half[i];
            if (MathF.Abs(f) < Epsilon)
            {
                // A ray parallel to these faces never crosses them, so it misses unless it starts
                // between them.
                if (e < -h || e > h) return false;
                continue;
            }
            float t1 = (-h - e) / f, t2 = (h - e) / f;
            var n = -axis;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                n = axis;
            }
            if (t1 > tMin)
            {
                tMin = t1;
                entry = n;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        // A negative entry means the ray starts inside the box or has it behind.
        if (tMin < 0f) return false;
        best = tMin;
        normal = entry;
        return true;
    }

    /// <summary>
    /// Solves each triangle for the distance t and the weights u and w of its second and third
    /// corners; the hit is inside when both are at least 0 and add up to at most 1.
    /// </summary>
    private static bool RayMesh(in WorldShape mesh, Vector3 o, Vector3 d, ref float best, ref Vector3 normal)
    {
        bool any = false;
        var v = mesh.Vertices;
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = v[tris[i]];
            var e1 = v[tris[i + 1]] - a;
            var e2 = v[tris[i + 2]] - a;
            var p = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, p);
            // The determinant is near 0 when the ray runs parallel to the triangle or the triangle
            // has no area, and it is divided by next.
            if (MathF.Abs(det) < 1e-9f) continue;
            float inv = 1f / det;
            var s = o - a;
            float u = Vector3.Dot(s, p) * inv;
            if (u < 0f || u > 1f) continue;
            var q = Vector3.Cross(s, e1);
            float w = Vector3.Dot(d, q) * inv;
            if (w < 0f || u + w > 1f) continue;
            float t = Vector3.Dot(e2, q) * inv;
            if (t < 0f || t >= best) continue;
            best = t;
            var n = Vector3.Cross(e1, e2).Normalized;
            // Triangles are hit from both sides, so the normal is turned to face against the ray.
            normal = Vector3.Dot(n, d) > 0f ? -n : n;
            any = true;
        }
        return any;
    }
}
