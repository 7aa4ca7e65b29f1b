using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Showcase;

#pragma warning disable CS8981 // the script keeps its lower-case name

/// <summary>
/// An arrow: at rest in its quiver until told to shoot, then flies for <c>life</c> seconds along its own down
/// axis, falling a little, and either stops where its flight ends or snaps back into its quiver pose.
/// </summary>
public sealed class projectile : Behaviour
{
    private Vector3 velocity;
    private bool disabled = true;
    private bool setSpeed;
    private float life = 2f;
    private float shootTime;
    private bool goBackToQuiver;
    private Vector3 quiverLocalPosition;
    private Vector3 quiverLocalRotation;
    private Transform? quiver;

    /// <summary>True while the arrow rests (not armed, not flying).</summary>
    internal bool Disabled => disabled;
    internal bool Flying => setSpeed;
    internal Vector3 Velocity => velocity;
    internal Transform? Quiver => quiver;

    public override void Start()
    {
        quiverLocalPosition = Transform.LocalPosition;
        quiverLocalRotation = Transform.LocalEulerAngles;
        quiver = Transform.Parent;
    }

    public override void Update()
    {
        if (disabled) return;
        float dt = Time.DeltaTime;
        if (!setSpeed)
        {
            velocity = Transform.Up * -30f;
            setSpeed = true;
            Transform.SetParent(null, true);
            shootTime = Time.Time;
        }
        velocity.Y += dt * -5f;
        Transform.Position += velocity * dt;
        Transform.LookAt(Transform.Position + velocity, Vector3.UnitY);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new Vector3(e.X - 90f, e.Y, e.Z);
        if (Time.Time > shootTime + life)
        {
            disabled = true;
            setSpeed = false;
            if (goBackToQuiver)
            {
                Transform.SetParent(quiver, false);
                Transform.LocalPosition = quiverLocalPosition;
                Transform.LocalEulerAngles = quiverLocalRotation;
            }
        }
    }

    /// <summary>Arms the arrow: its next every-frame call launches it from where it is.</summary>
    public void Shoot() => disabled = false;

    /// <summary>At the end of its flight (this one and every later one) the arrow returns to its quiver pose.</summary>
    public void GoBackToQuiver() => goBackToQuiver = true;
}
