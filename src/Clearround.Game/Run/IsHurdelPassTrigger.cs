using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>Hurdle-pass trigger: a body entering it has cleared a hurdle.</summary>
public class IsHurdelPassTrigger : Behaviour
{
    public static bool isHurdelPassCollide;

    public override void Start() => isHurdelPassCollide = false;

    public override void OnTriggerEnter(Collider other)
    {
        if (!Horse_Run.RunEnded) isHurdelPassCollide = true;
    }
}
