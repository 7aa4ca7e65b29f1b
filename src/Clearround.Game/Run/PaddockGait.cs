using Clearround.Platform;
using KeyboardController = Clearround.Game.Run.Keyboard.Controller;

namespace Clearround.Game.Run;

/// <summary>
/// The practice paddock's clips: the horse and its rider stand, run while an arrow key is held and jump while
/// the keyboard follower is in a jump, cross-fading between the three.
/// </summary>
public class PaddockGait : Behaviour
{
    public Animation horse = null!;
    public Animation rider = null!;
    public KeyboardController ride = null!;
    public string horseIdle = "horseIdle";
    public string horseRun = "horseRun";
    public string horseJump = "horseJump";

    private int gait = -1;

    public override void Update()
    {
        int next = ride.jumpState != 0 ? 2 : Input.GetKey("left") || Input.GetKey("right") ? 1 : 0;
        if (next == gait) return;
        gait = next;
        string h = next switch { 2 => horseJump, 1 => horseRun, _ => horseIdle };
        string r = next switch { 2 => "jumpHorse", 1 => "runHorse", _ => "idleHorse" };
        if (next == 2)
        {
            horse[h].NormalizedTime = 0f;
            rider[r].NormalizedTime = 0f;
        }
        horse.CrossFade(h, 0.2f);
        rider.CrossFade(r, 0.2f);
    }
}
