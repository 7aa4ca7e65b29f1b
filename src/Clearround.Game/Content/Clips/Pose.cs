using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Content;

/// <summary>
/// One pose of a skeleton, written the way motions are thought of: each bone gets a turn about its joint in
/// model-space axes (x right, y up, z forward), applied on top of its parent's posed frame, and may be moved by
/// an offset in the same axes. The pose answers posed positions and rotations (forward kinematics) and solves
/// two-segment limbs toward a target (inverse kinematics).
/// </summary>
public sealed class Pose
{
    private readonly Skeleton skeleton;
    private readonly Quaternion[] turn;
    private readonly Vector3[] offset;
    private readonly Quaternion[] worldRot;
    private readonly Vector3[] worldPos;
    private bool dirty = true;

    public Pose(Skeleton skeleton)
    {
        this.skeleton = skeleton;
        int n = skeleton.Count;
        turn = new Quaternion[n];
        offset = new Vector3[n];
        worldRot = new Quaternion[n];
        worldPos = new Vector3[n];
        Reset();
    }

    public Skeleton Skeleton => skeleton;

    public void Reset()
    {
        Array.Fill(turn, Quaternion.Identity);
        Array.Clear(offset);
        dirty = true;
    }

    public Quaternion Turn(int bone) => turn[bone];
    public Vector3 Offset(int bone) => offset[bone];

    /// <summary>Sets a bone's turn (model-space axes, relative to its parent's pose).</summary>
    public void SetTurn(int bone, Quaternion q)
    {
        turn[bone] = Quaternion.Normalize(q);
        dirty = true;
    }

    /// <summary>Sets a bone's turn from Euler degrees (z, then x, then y).</summary>
    public void SetTurn(int bone, float x, float y, float z) => SetTurn(bone, MathX.Euler(x, y, z));

    /// <summary>Adds a turn after the bone's current one (the new turn is applied in the parent's frame, last).</summary>
    public void AddTurn(int bone, Quaternion q) => SetTurn(bone, q * turn[bone]);

    public void AddTurn(int bone, float x, float y, float z) => AddTurn(bone, MathX.Euler(x, y, z));

    public void SetOffset(int bone, Vector3 v)
    {
        offset[bone] = v;
        dirty = true;
    }

    public void AddOffset(int bone, Vector3 v) => SetOffset(bone, offset[bone] + v);

    /// <summary>Posed model-space rotation of a bone (its rest rotation carried by the pose).</summary>
    public Quaternion WorldRotation(int bone)
    {
        Solve();
        return worldRot[bone];
    }

    /// <summary>Posed model-space position of a bone's joint.</summary>
    public Vector3 WorldPosition(int bone)
    {
        Solve();
        return worldPos[bone];
    }

    /// <summary>The rotation that carries the bone from its rest orientation to its posed one (model space).</summary>
    public Quaternion Carry(int bone) => Quaternion.Normalize(WorldRotation(bone) * Quaternion.Inverse(skeleton[bone].RestRotation));

    /// <summary>Where a point given at the rest pose (model space) and fixed to a bone is in this pose.</summary>
    public Vector3 PointOn(int bone, Vector3 restPoint)
    {
        var b = skeleton[bone];
        return WorldPosition(bone) + Vector3.Transform(restPoint - b.RestPosition, Carry(bone));
    }

    /// <summary>Posed carry of a bone's parent (identity for bones under the model root).</summary>
    private Quaternion ParentCarry(int bone)
    {
        int p = skeleton[bone].Parent;
        return p < 0 ? Quaternion.Identity : Carry(p);
    }

    /// <summary>Turns the bone so that its carry (rest to posed, model space) becomes <paramref name="carry"/>.</summary>
    public void SetCarry(int bone, Quaternion carry)
    {
        // carry(b) = carry(parent) * turn(b), because turns are given in rest-aligned model axes
        SetTurn(bone, Quaternion.Inverse(ParentCarry(bone)) * carry);
    }

    /// <summary>The bone's local rotation for the engine (relative to its parent bone's frame).</summary>
    public Quaternion LocalRotation(int bone)
    {
        var b = skeleton[bone];
        var parentRest = b.Parent < 0 ? Quaternion.Identity : skeleton[b.Parent].RestRotation;
        // posed world(b) = posed world(p) * local(b); world(b) = carry(b) * rest(b)
        return Quaternion.Normalize(Quaternion.Inverse(parentRest) * turn[bone] * b.RestRotation);
    }

    /// <summary>The bone's local position for the engine (its rest local position moved by the offset).</summary>
    public Vector3 LocalPosition(int bone)
    {
        var b = skeleton[bone];
        var parentRest = b.Parent < 0 ? Quaternion.Identity : skeleton[b.Parent].RestRotation;
        return b.LocalPosition + Vector3.Transform(offset[bone], Quaternion.Inverse(parentRest));
    }

    private void Solve()
    {
        if (!dirty) return;
        for (int i = 0; i < skeleton.Count; i++)
        {
            var b = skeleton[i];
            if (b.Parent < 0)
            {
                var carry = turn[i];
                worldRot[i] = Quaternion.Normalize(carry * b.RestRotation);
                worldPos[i] = b.RestPosition + offset[i];
            }
            else
            {
                var p = skeleton[b.Parent];
                var parentCarry = Quaternion.Normalize(worldRot[b.Parent] * Quaternion.Inverse(p.RestRotation));
                var carry = Quaternion.Normalize(parentCarry * turn[i]);
                worldRot[i] = Quaternion.Normalize(carry * b.RestRotation);
                worldPos[i] = worldPos[b.Parent] + Vector3.Transform(b.RestPosition - p.RestPosition + offset[i], parentCarry);
            }
        }
        dirty = false;
    }

    /// <summary>
    /// Solves a two-segment limb (upper bone, lower bone, end bone) so that the end bone's joint reaches
    /// <paramref name="target"/>, bending toward <paramref name="pole"/> (the direction the middle joint points:
    /// forward for a knee, backward for an elbow or a hock). Out-of-reach targets straighten the limb toward them.
    /// </summary>
    public void ReachTwo(int upper, int lower, int end, Vector3 target, Vector3 pole, Vector3 restPole)
    {
        var s = WorldPosition(upper);
        var restU = skeleton[upper].RestPosition;
        var restL = skeleton[lower].RestPosition;
        var restE = skeleton[end].RestPosition;
        float a = Vector3.Distance(restU, restL);
        float b = Vector3.Distance(restL, restE);
        var d = target - s;
        float dist = d.Length();
        var dh = dist > 1e-5f ? d / dist : -Vector3.UnitY;
        dist = Math.Clamp(dist, MathF.Abs(a - b) + 1e-4f, a + b - 1e-4f);
        float cosA = Math.Clamp((a * a + dist * dist - b * b) / (2 * a * dist), -1f, 1f);
        float sinA = MathF.Sqrt(1 - cosA * cosA);
        var ph = Perpendicular(pole, dh);
        var elbow = s + a * (cosA * dh + sinA * ph);
        var reached = s + dh * dist;

        var dir0 = Vector3.Normalize(restL - restU);
        var dir1 = Vector3.Normalize(elbow - s);
        SetCarry(upper, FrameTurn(dir0, Perpendicular(restPole, dir0), dir1, Perpendicular(ph, dir1)));

        var ldir0 = Vector3.Normalize(restE - restL);
        var ldir1 = Vector3.Normalize(reached - elbow);
        SetCarry(lower, FrameTurn(ldir0, Perpendicular(restPole, ldir0), ldir1, Perpendicular(ph, ldir1)));
    }

    /// <summary>The part of <paramref name="v"/> at right angles to the unit vector <paramref name="axis"/>, unit length.</summary>
    public static Vector3 Perpendicular(Vector3 v, Vector3 axis)
    {
        var p = v - Vector3.Dot(v, axis) * axis;
        if (p.LengthSquared() < 1e-10f)
        {
            p = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        }
        return Vector3.Normalize(p);
    }

    /// <summary>The rotation that carries the unit pair (dir0, pole0) onto (dir1, pole1); poles at right angles to dirs.</summary>
    public static Quaternion FrameTurn(Vector3 dir0, Vector3 pole0, Vector3 dir1, Vector3 pole1)
    {
        var from = MathX.LookRotation(pole0, dir0);
        var to = MathX.LookRotation(pole1, dir1);
        return Quaternion.Normalize(to * Quaternion.Inverse(from));
    }
}
