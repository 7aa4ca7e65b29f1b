/*
 * Drives the rider, horse, camera and arrows from key presses, in one fixed pass per Update. Start
 * records the arrows' rest poses and the camera's on-foot pose, and blends in the first clips.
 * Update turns keys into change flags that lead to MountedChange or OnFootChange, which choose the
 * clips, adjust the weapon and set isShooting. ArrowSequence and PhaseSounds run after that,
 * because they read the phase of the clip just chosen; a loosed arrow is handed to its own
 * projectile script. Both change methods share previousAnimationName, so each has to leave the
 * rider's blended clip there for the other to fade out.
 */
using System.Numerics;
using Clearround.Platform;

namespace Clearround.Game.Showcase;

/// <summary>
/// The showcase: the arrow keys step through the rider's clips on foot or the horse's clips in the saddle, key 1
/// and key 2 switch between sword and bow, key 3 mounts and dismounts; the camera glides between an on-foot and
/// a mounted pose; shooting clips draw, nock and loose arrows from the quiver; footsteps, swooshes and the arrow
/// sound play at fixed phases of the rider's clip.
/// </summary>
public sealed class showCaseAnimation : Behaviour
{
    public const string StatusPrefix = "Press left and right arrow keys to switch animations. Currently playing: ";
    /// <summary>
    /// Child names below the horse's own transform, down to the bone that carries the rider; a
    /// renamed bone breaks mounting.
    /// </summary>
    public const string SpinePath = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1";

    /// <summary>
    /// Needs at least one entry before Start, which reads entry 0. Entries are base names, to which
    /// GetAnimationName adds the weapon suffix.
    /// </summary>
    public string[] animations = Array.Empty<string>();
    private int currentAnimationID;
    private string currentAnimationName = "";
    /// <summary>
    /// The rider clip last blended in, on foot or in the saddle. currentAnimationName holds only
    /// the on-foot clip and keeps it during a ride.
    /// </summary>
    private string previousAnimationName = "";
    /// <summary>
    /// showSword and showBow are never both true, but both can be false. They must agree with the
    /// renderers, because Weapon reads the flags while GetAnimationName reads the renderers. Start
    /// does not copy them to the renderers, so the scene has to begin with the bow shown and the
    /// sword hidden.
    /// </summary>
    private bool showSword;
    private bool showBow = true;
    public Transform? archer;
    public Transform? sword;
    public Transform? bow;
    public Transform[] footStepAudio = Array.Empty<Transform>();
    public Transform[] footStepAudioRun = Array.Empty<Transform>();
    private float lastFootStepTime;
    /// <summary>
    /// Armed state of the footsteps: cleared when a step plays and set again by Update after a gap.
    /// The swoosh and the arrow sound have their own pairs of time and flag.
    /// </summary>
    private bool footStepToogle = true;
    public Transform? swooshAudio;
    private float lastSwooshTime;
    private bool swooshToogle = true;
    public Transform? arrowAudio;
    private float lastArrowAudioTime;
    private bool arrowAudioToogle = true;
    public Transform? quiver;
    public Transform[] arrows = Array.Empty<Transform>();
    /// <summary>
    /// Local poses read in Start and applied under the quiver by ReturnToQuiver, so the arrows have
    /// to begin as children of the quiver.
    /// </summary>
    private Vector3[] arrowsQuiverPosition = Array.Empty<Vector3>();
    private Vector3[] arrowsQuiverRotation = Array.Empty<Vector3>();
    private int currentArrow;
    /// <summary>
    /// Latch that allows one shot per pass of the shooting clip: set while the arrow is being taken
    /// from the quiver, cleared after the release point.
    /// </summary>
    private bool arrowGrabbed;
    public Transform? rightHand;
#pragma warning disable CS0169, CS0414 // declared by the design, no behaviour reads it
    private bool hideArrows;
#pragma warning restore CS0169, CS0414
    private bool enableHorse;
    public Transform? horse;
    private Vector3 cameraArcherPosition;
    private Quaternion cameraArcherRotation = Quaternion.Identity;
    private Vector3 cameraHorsePosition;
    private Quaternion cameraHorseRotation = Quaternion.Identity;
#pragma warning disable CS0414, CS0169, IDE0052
    private Vector3 archerMountedPosition;
#pragma warning restore CS0414, CS0169, IDE0052
    private int currentHorseAnimationID;
    private string currentHorseAnimationName = "";
    private string previousHorseAnimationName = "";
    /// <summary>
    /// Null until the first Update, so the first comparison differs and the text is written once at
    /// the start.
    /// </summary>
    private string? shownStatus;
    public string[] horseAnimations = Array.Empty<string>();
    public Transform? spinScene;
    private bool isShooting;
    private string currentShootAnimation = "";

    /// <summary>
    /// The random source of footstep choice, pitch and volume: from the game's seed (--seed), so a run replays.
    /// </summary>
    internal Random random = new(0);

    /// <summary>
    /// Actions that have a separate clip for each weapon; a name outside this list is played as it
    /// stands, whatever weapon is shown.
    /// </summary>
    private static readonly string[] BaseActions =
    {
        "idle", "walk", "run", "sprint", "strafeR", "strafeL", "crouch", "crouchWalk", "crouchRun", "crouchStrafeR", "crouchStrafeL",
    };

    private static readonly HashSet<string> Rewinding = new(StringComparer.Ordinal)
    {
        "jump", "swordStance", "swordStrike1", "swordStrike1Stuck", "swordStrike2", "swordStrike3", "die1", "die2", "shoot", "strike1", "strike2",
    };

    /// <summary>
    /// Compared with currentAnimationName, which already carries its weapon suffix, so each variant
    /// has to be listed or it makes no footsteps.
    /// </summary>
    private static readonly HashSet<string> WalkingClips = new(StringComparer.Ordinal)
    {
        "walk", "walkSword", "walkBow", "run", "runSword", "runBow", "strafeR", "strafeRSword", "strafeRBow", "strafeL", "strafeLSword",
        "strafeLBow", "crouchWalk", "crouchWalkSword", "crouchWalkBow", "crouchStrafeR", "crouchStrafeRSword", "crouchStrafeRBow",
        "crouchStrafeL", "crouchStrafeLSword", "crouchStrafeLBow",
    };

    private static readonly HashSet<string> RunningClips = new(StringComparer.Ordinal)
    {
        "sprint", "sprintSword", "sprintBow", "crouchRun", "crouchRunSword", "crouchRunBow",
    };

    // read by tests
    internal string CurrentAnimationName => currentAnimationName;
    internal string CurrentHorseAnimationName => currentHorseAnimationName;
    internal bool Mounted => enableHorse;
    internal bool ShowBow => showBow;
    internal bool ShowSword => showSword;
    internal bool IsShooting => isShooting;
    internal int CurrentArrow => currentArrow;
    internal bool FootStepArmed => footStepToogle;

    /// <summary>
    /// These properties search again on every access and expect the object and component to exist;
    /// a missing one fails at the first use. Keep the result in a local where it is needed more
    /// than once.
    /// </summary>
    private Animation ArcherAnimation => archer!.GameObject.GetComponent<Animation>()!;
    private Animation HorseAnimation => horse!.GameObject.GetComponent<Animation>()!;
    private Renderer BowRenderer => bow!.GameObject.GetComponent<Renderer>()!;
    private Renderer SwordRenderer => sword!.GameObject.GetComponent<Renderer>()!;
    private Renderer QuiverRenderer => quiver!.GameObject.GetComponent<Renderer>()!;
    private stickTo StringPoint => bow!.Parent!.Find("bowStringHand")!.GameObject.GetComponent<stickTo>()!;
    private Transform MainCamera => FindObjectOfType<Camera>()!.Transform;

    /// <summary>The rider clip for a base action, with the "Bow" or "Sword" suffix of the weapon shown.</summary>
    public string GetAnimationName(string animationName)
    {
        var name = animationName;
        // With the bow shown "walk" becomes "walkBow", while "jump" stays "jump". Once a suffix is
        // added the name is no longer in BaseActions, so a second suffix cannot follow.
        if (BowRenderer.Enabled && Array.IndexOf(BaseActions, name) >= 0) name += "Bow";
        if (SwordRenderer.Enabled && Array.IndexOf(BaseActions, name) >= 0) name += "Sword";
        return name;
    }

    /// <summary>True when the clip starts from its beginning; false when it takes over the previous clip's phase.</summary>
    public bool GetRewind(string animationName) => Rewinding.Contains(animationName);

    public override void Start()
    {
        random = new Random(Engine.Services.Require<GameOptions>().Seed);
        currentAnimationID = 0;
        // Both names start equal so that the first change has a valid clip to fade out and to take
        // a phase from.
        currentAnimationName = previousAnimationName = GetAnimationName(animations[0]);
        ArcherAnimation.Blend(currentAnimationName, 1f);

        arrowsQuiverPosition = new Vector3[arrows.Length];
        arrowsQuiverRotation = new Vector3[arrows.Length];
        for (int i = 0; i < arrows.Length; i++)
        {
            arrowsQuiverPosition[i] = arrows[i].LocalPosition;
            arrowsQuiverRotation[i] = arrows[i].LocalEulerAngles;
        }

        var cam = MainCamera;
        // The on-foot camera pose is whatever the scene begins with; only the mounted pose is
        // fixed in code.
        cameraArcherPosition = cam.Position;
        cameraArcherRotation = cam.Rotation;
        cameraHorsePosition = new Vector3(-1.85012f, 2.527752f, 8.671867f);
        cameraHorseRotation = MathX.Euler(4.550819f, 167.2307f, 0f);

        currentHorseAnimationID = 0;
        currentHorseAnimationName = previousHorseAnimationName = horseAnimations[0];
        HorseAnimation.Blend(currentHorseAnimationName, 1f);
    }

    public override void Update()
    {
        bool horseChange = false, riderChange = false, arrowRefresh = false;

        // 1. status text, with the names as they stand before this frame's changes
        var playing = enableHorse ? currentHorseAnimationName : currentAnimationName;
        if (playing != shownStatus)
        {
            shownStatus = playing;
            GetComponent<ScreenText>()!.Text = StatusPrefix + playing;
        }

        // 2. arrow keys
        if (enableHorse)
        {
            if (Input.GetKeyDown("right")) { currentHorseAnimationID = Wrap(currentHorseAnimationID + 1, horseAnimations.Length); horseChange = true; }
            if (Input.GetKeyDown("left")) { currentHorseAnimationID = Wrap(currentHorseAnimationID - 1, horseAnimations.Length); horseChange = true; }
        }
        else
        {
            if (Input.GetKeyDown("right")) { currentAnimationID = Wrap(currentAnimationID + 1, animations.Length); riderChange = true; }
            if (Input.GetKeyDown("left")) { currentAnimationID = Wrap(currentAnimationID - 1, animations.Length); riderChange = true; }
        }

        // 3. key 1: sword
        if (Input.GetKeyDown("1"))
        {
            if (showSword)
            {
                showSword = false;
                SwordRenderer.Enabled = false;
            }
            else
            {
                BowRenderer.Enabled = false;
                QuiverRenderer.Enabled = false;
                SwordRenderer.Enabled = true;
                showSword = true;
                showBow = false;
            }
            // riderChange is set in the saddle too, but step 7 tests horseChange first, so only
            // MountedChange runs then and it picks the rider's clip as well.
            riderChange = true;
            if (enableHorse) horseChange = true;
            // Only a request: the renderers are set in step 10, after the clip change, which may
            // itself alter showBow.
            arrowRefresh = true;
        }

        // 4. key 2: bow, quiver and arrows
        if (Input.GetKeyDown("2"))
        {
            if (showBow)
            {
                showBow = false;
                BowRenderer.Enabled = false;
                QuiverRenderer.Enabled = false;
            }
            else
            {
                showBow = true;
                BowRenderer.Enabled = true;
                QuiverRenderer.Enabled = true;
                showSword = false;
                SwordRenderer.Enabled = false;
            }
            riderChange = true;
            if (enableHorse) horseChange = true;
            arrowRefresh = true;
        }

        // 5. key 3: mount or dismount
        if (Input.GetKeyDown("3"))
        {
            var saddle = horse!.Find("horseSaddle")!.GameObject.GetComponent<Renderer>()!;
            if (enableHorse)
            {
                saddle.Enabled = false;
                enableHorse = false;
                // The parent changes first because the rotation that follows is relative to it.
                // The position is set in world space, so the rider stands at the world origin
                // wherever spinScene is.
                archer!.SetParent(spinScene);
                archer.Position = Vector3.Zero;
                archer.LocalRotation = Quaternion.Identity;
                riderChange = true;
            }
            else
            {
                saddle.Enabled = true;
                enableHorse = true;
                // Parented to a spine bone, the rider moves with the horse's clips; the offset and
                // turn below are relative to that bone.
                archer!.SetParent(horse.Find(SpinePath));
                archer.LocalPosition = new Vector3(-0.4f, 1.45f, 0f);
                archer.LocalRotation = MathX.Euler(180f, 90f, 0f);
                horseChange = true;
            }
        }

        // 6. camera glide
        var cam = MainCamera;
        // The share of the remaining way covered this frame: 0.2 at a frame time of 0.02 s. The
        // clamp makes a frame of 0.1 s or longer land on the target instead of passing it.
        float k = MathX.Clamp01(Time.DeltaTime * 10f);
        cam.Position = MathX.Lerp(cam.Position, enableHorse ? cameraHorsePosition : cameraArcherPosition, k);
        cam.Rotation = MathX.Slerp(cam.Rotation, enableHorse ? cameraHorseRotation : cameraArcherRotation, k);

        // 7. clip change
        if (horseChange) MountedChange(ref arrowRefresh);
        else if (riderChange) OnFootChange(ref arrowRefresh);

        // 8. arrows
        ArrowSequence();

        // 9. sounds
        float now = Time.Time;
        // Re-arming comes before PhaseSounds, so a step can sound in the very frame its gap ends.
        if (now > lastFootStepTime + 0.35f) footStepToogle = true;
        if (now > lastSwooshTime + 0.4f) swooshToogle = true;
        if (now > lastArrowAudioTime + 0.8f) arrowAudioToogle = true;
        // PhaseSounds goes by currentAnimationName, which during a ride still names the on-foot
        // clip that is not being played.
        if (!enableHorse) PhaseSounds();

        // 10. arrows shown with the bow
        if (arrowRefresh)
            foreach (var a in arrows) a.GameObject.GetComponent<Renderer>()!.Enabled = showBow;
    }

    /// <summary>
    /// Corrects a single step past either end: with n = 5, 5 gives 0 and -1 gives 4.
    /// </summary>
    private static int Wrap(int i, int n) => i >= n ? 0 : i < 0 ? n - 1 : i;

    private void HideSword()
    {
        showSword = false;
        SwordRenderer.Enabled = false;
    }

    private void ShowBowAndQuiver()
    {
        showBow = true;
        BowRenderer.Enabled = true;
        QuiverRenderer.Enabled = true;
    }

    private void HideBowAndQuiver()
    {
        showBow = false;
        BowRenderer.Enabled = false;
        QuiverRenderer.Enabled = false;
    }

    /// <summary>
    /// The sword parameter hides the field of the same name; here it is a clip name, not the
    /// weapon's transform.
    /// </summary>
    private string Weapon(string sword, string bowClip, string plain) => showSword ? sword : showBow ? bowClip : plain;

    /// <summary>
    /// Changes the horse's clip and the rider's matching clip together. It also runs when only the
    /// weapon changed, and then the horse's clip is the same as before.
    /// </summary>
    private void MountedChange(ref bool arrowRefresh)
    {
        var horseAnim = HorseAnimation;
        var riderAnim = ArcherAnimation;
        isShooting = false;
        currentHorseAnimationName = horseAnimations[currentHorseAnimationID];
        // "horseIdleShoot" is an entry in the list for which the horse itself plays "horseIdle",
        // so that is the clip to fade out and to read the phase from.
        if (previousHorseAnimationName == "horseIdleShoot") previousHorseAnimationName = "horseIdle";
        // The fade-out is requested before the fade-in, so when old and new are the same clip the
        // last request is for full weight.
        horseAnim.Blend(previousHorseAnimationName, 0f);

        string riderClip;
        bool locked;
        if (currentHorseAnimationName == "horseIdleShoot")
        {
            horseAnim.Blend("horseIdle", 1f);
            riderAnim["idleHorseBowShoot"].Time = 0f;
            isShooting = true;
            currentShootAnimation = "idleHorseBowShoot";
            riderClip = "idleHorseBowShoot";
            locked = false;
            // Tested on every change to this entry, so pressing key 1 or 2 here, which hides the
            // bow, brings it straight back.
            if (!showBow)
            {
                HideSword();
                ShowBowAndQuiver();
                arrowRefresh = true;
            }
        }
        else
        {
            horseAnim.Blend(currentHorseAnimationName, 1f);
            // The new clip carries on at the old one's phase, so leaving a walk at 0.3 enters the
            // run at 0.3 and the gait does not jump.
            horseAnim[currentHorseAnimationName].NormalizedTime = horseAnim[previousHorseAnimationName].NormalizedTime;
            locked = true;
            bool restart = false;
            switch (currentHorseAnimationName)
            {
                case "horseIdle":
                case "horseIdleShake":
                    riderClip = Weapon("idleHorseSword", "idleHorseBow", "idleHorse");
                    break;
                case "horseWalk":
                    riderClip = Weapon("walkHorseSword", "walkHorseBow", "walkHorse");
                    break;
                case "horseRun":
                    riderClip = Weapon("runHorseSword", "runHorseBow", "runHorse");
                    break;
                case "horseSpinRight":
                    riderClip = "spinRightHorse";
                    break;
                case "horseSpinLeft":
                    riderClip = "spinLeftHorse";
                    break;
                case "horseJump":
                    riderClip = "jumpHorse";
                    restart = true;
                    horseAnim["horseTwoLegs"].Time = 0f;
                    break;
                case "horseTwoLegs":
                    riderClip = "archerHorseTwoLegs";
                    restart = true;
                    // Applies only on entering the clip, so key 1 can still bring the sword out
                    // while it plays.
                    if (showSword && currentHorseAnimationName != previousHorseAnimationName) HideSword();
                    break;
                case "horseGetOn":
                    riderClip = "archerHorseGetOn";
                    restart = true;
                    break;
                case "horseGetOff":
                    riderClip = "archerHorseGetOff";
                    restart = true;
                    break;
                default:
                    riderClip = "idleHorse";
                    break;
            }
            riderAnim.Blend(previousAnimationName, 0f);
            // Has to come before the copy to the rider below: a jump entered at phase 0.6 is set
            // to 0 here, and the rider then starts at 0 as well.
            if (restart) horseAnim[currentHorseAnimationName].NormalizedTime = 0f;
            // The rider takes the horse's phase so that the two bodies move in step.
            if (locked) riderAnim[riderClip].NormalizedTime = horseAnim[currentHorseAnimationName].NormalizedTime;
            riderAnim.Blend(riderClip, 1f);
            // Lets OnFootChange fade out this saddle clip after dismounting.
            previousAnimationName = riderClip;
            previousHorseAnimationName = currentHorseAnimationName;
            return;
        }
        riderAnim.Blend(previousAnimationName, 0f);
        riderAnim.Blend(riderClip, 1f);
        previousAnimationName = riderClip;
        previousHorseAnimationName = currentHorseAnimationName;
    }

    /// <summary>
    /// Runs for a new clip, a weapon switch on foot and a dismount. currentAnimationID is untouched
    /// during a ride, so dismounting resumes the clip chosen before it.
    /// </summary>
    private void OnFootChange(ref bool arrowRefresh)
    {
        var anim = ArcherAnimation;
        isShooting = false;
        currentAnimationName = GetAnimationName(animations[currentAnimationID]);
        // Read before the blends and the write below. Switching from "walkBow" to "walkSword" at
        // phase 0.4 goes on at 0.4, whereas "shoot" starts at 0.
        float start = GetRewind(currentAnimationName) ? 0f : anim[previousAnimationName].NormalizedTime;
        anim.Blend(previousAnimationName, 0f);
        anim.Blend(currentAnimationName, 1f);
        anim[currentAnimationName].NormalizedTime = start;
        if (currentAnimationName == "shoot")
        {
            isShooting = true;
            currentShootAnimation = "shoot";
        }
        // The clip imposes its weapon only on entry. Pressing key 1 or 2 during "bowStance" leaves
        // the name unchanged, so the player's choice stands.
        if (currentAnimationName != previousAnimationName)
        {
            switch (currentAnimationName)
            {
                case "bowStance":
                case "shoot":
                    if (!showBow)
                    {
                        HideSword();
                        ShowBowAndQuiver();
                        arrowRefresh = true;
                    }
                    break;
                case "swordStance":
                case "swordStrike1":
                case "swordStrike2":
                    if (!showSword)
                    {
                        HideBowAndQuiver();
                        showSword = true;
                        SwordRenderer.Enabled = true;
                        arrowRefresh = true;
                    }
                    break;
                case "die1":
                case "die2":
                    if (showBow)
                    {
                        HideBowAndQuiver();
                        arrowRefresh = true;
                    }
                    // No arrow refresh is needed here, since arrows are shown with the bow and are
                    // already hidden while the sword is out.
                    if (showSword) HideSword();
                    break;
            }
        }
        previousAnimationName = currentAnimationName;
    }

    private void ReturnToQuiver(int i)
    {
        var a = arrows[i];
        a.SetParent(quiver, false);
        a.LocalPosition = arrowsQuiverPosition[i];
        a.LocalEulerAngles = arrowsQuiverRotation[i];
    }

    /// <summary>
    /// Works out the current arrow's pose afresh each frame from the phase of the shooting clip:
    /// quiver up to 0.12, then into the hand, loosed after 0.75.
    /// </summary>
    private void ArrowSequence()
    {
        var stringPoint = StringPoint;
        if (!isShooting)
        {
            // A clip change can interrupt a draw, so the current arrow is put back from the hand.
            // Arrows already loosed stay where they are.
            ReturnToQuiver(currentArrow);
            stringPoint.disabled = true;
            return;
        }
        var state = ArcherAnimation[currentShootAnimation];
        // Waits until the clip is fully blended in; before that the hand is still partly posed by
        // the previous clip.
        if (state.Weight != 1f) return;
        float nt = state.NormalizedTime;
        // The phase runs on past 1 when the clip repeats. Setting it back keeps the thresholds
        // below valid for every pass.
        if (nt > 1f)
        {
            state.NormalizedTime = 0f;
            nt = state.NormalizedTime;
        }
        // The string follows the hand only between 0.4375 and 0.74, so it snaps back just before
        // the arrow leaves at 0.75.
        stringPoint.disabled = !(nt > 0.4375f && nt < 0.74f);
        if (nt <= 0.12f) return;

        var arrow = arrows[currentArrow];
        // The arrow is placed in the quiver and then in the hand just to read both world poses.
        // Both places move with the animation, so neither pose can be kept from an earlier frame.
        ReturnToQuiver(currentArrow);
        var p0 = arrow.Position;
        var r0 = arrow.Rotation;
        arrow.SetParent(rightHand, false);
        arrow.LocalPosition = new Vector3(-0.19f, 0.04f, 0.05f);
        arrow.LocalEulerAngles = new Vector3(0f, 4.8f, 269.3f);
        var p1 = arrow.Position;
        var r1 = arrow.Rotation;
        // The move reaches the hand at phase 0.22 and is halfway at 0.17. The turn, b, passes 0 at
        // 0.21 and is complete near 0.377, so the arrow leaves the quiver before it swings round.
        float a = MathF.Min((nt - 0.12f) * 10f, 1f);
        float b = MathF.Min((nt - 0.12f - 0.09f) * 6f, 1f);
        arrow.Position = MathX.Lerp(p0, p1, a);
        arrow.Rotation = MathX.Slerp(r0, r1, b);
        // Only a frame between 0.12 and 0.2 sets the latch; a pass without such a frame looses
        // nothing unless the latch was already set.
        if (nt < 0.2f) arrowGrabbed = true;
        if (nt > 0.75f)
        {
            // Without the latch, each frame after 0.75 would loose another arrow.
            if (arrowGrabbed)
            {
                var shot = arrow.GameObject.GetComponent<projectile>()!;
                shot.Shoot();
                currentArrow++;
                if (currentArrow == arrows.Length)
                {
                    // The last arrow still has its flight ahead, which detaches it from its
                    // parent, so it is told to come back by itself when that ends. The loop puts
                    // all arrows back for the next round, starting at 0.
                    shot.GoBackToQuiver();
                    currentArrow = 0;
                    for (int i = 0; i < arrows.Length; i++) ReturnToQuiver(i);
                }
            }
            arrowGrabbed = false;
            // On later frames of this pass the code above has already put the next arrow in the
            // hand; this undoes it, so the arrow stays in the quiver until the next draw.
            ReturnToQuiver(currentArrow);
        }
    }

    // ---- sounds ----------------------------------------------------------------------------------

    private void PhaseSounds()
    {
        var n = currentAnimationName;
        // Two steps per cycle, near phases 0.45 and 0.95. They share one armed flag, so a cycle
        // short enough to bring them within 0.35 s drops a step.
        if (WalkingClips.Contains(n)) { FootStepSound(0.95f); FootStepSound(0.45f); }
        else if (RunningClips.Contains(n)) { FootStepRunSound(0.95f); FootStepRunSound(0.45f); }
        else switch (n)
        {
            case "jump": FootStepSound(0.55f); break;
            case "swordStrike1": SwooshSound(0.3f); FootStepRunSound(0.3f); break;
            case "swordStrike2": SwooshSound(0.4f); break;
            case "die1": FootStepRunSound(0.64f); FootStepSound(0.72f); break;
            case "die2": FootStepRunSound(0.2f); FootStepSound(0.7f); break;
            case "shoot": ArrowSound(0.75f); break;
        }
    }

    private bool InWindow(float normalizedTime)
    {
        float nt = ArcherAnimation[currentAnimationName].NormalizedTime;
        // Dropping the whole passes leaves the phase within the cycle: 3.47 becomes 0.47, which is
        // inside the window around 0.45. The distance does not wrap, so the window around 0.95
        // ends at 1 and does not reach into the next cycle.
        float f = nt - MathF.Floor(nt);
        return MathF.Abs(f - normalizedTime) < 0.1f;
    }

    private float Range(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

    /// <summary>
    /// Pitch is drawn before volume. Adding or reordering draws changes all later random choices of
    /// a seeded run.
    /// </summary>
    private void PlayVaried(AudioSource source, float pitchLo, float pitchHi, float volLo, float volHi)
    {
        source.Play();
        source.Pitch = Range(pitchLo, pitchHi);
        source.Volume = Range(volLo, volHi);
    }

    /// <summary>
    /// Plays one step if the clip is near the given phase and the gap has passed. The window spans
    /// several frames, and the flag keeps it to one sound. Returning early draws no random number.
    /// The audio array must not be empty.
    /// </summary>
    public void FootStepSound(float normalizedTime)
    {
        if (!InWindow(normalizedTime) || !footStepToogle) return;
        var src = footStepAudio[random.Next(footStepAudio.Length)].GameObject.GetComponent<AudioSource>()!;
        PlayVaried(src, 0.65f, 0.75f, 0.45f, 0.55f);
        lastFootStepTime = Time.Time;
        footStepToogle = false;
    }

    /// <summary>
    /// Higher and louder than a walking step, but under the same flag and time, so in "die1"
    /// whichever of the two sounds first holds the other back for 0.35 s.
    /// </summary>
    public void FootStepRunSound(float normalizedTime)
    {
        if (!InWindow(normalizedTime) || !footStepToogle) return;
        var src = footStepAudioRun[random.Next(footStepAudioRun.Length)].GameObject.GetComponent<AudioSource>()!;
        PlayVaried(src, 0.75f, 0.85f, 0.65f, 0.75f);
        lastFootStepTime = Time.Time;
        footStepToogle = false;
    }

    /// <summary>
    /// Has its own flag and gap, so "swordStrike1" can sound a swoosh and a step at the same phase.
    /// </summary>
    public void SwooshSound(float normalizedTime)
    {
        if (!InWindow(normalizedTime) || !swooshToogle) return;
        PlayVaried(swooshAudio!.GameObject.GetComponent<AudioSource>()!, 0.9f, 1.2f, 0.65f, 0.75f);
        lastSwooshTime = Time.Time;
        swooshToogle = false;
    }

    public void ArrowSound(float normalizedTime)
    {
        if (!InWindow(normalizedTime) || !arrowAudioToogle) return;
        PlayVaried(arrowAudio!.GameObject.GetComponent<AudioSource>()!, 1.0f, 1.2f, 0.45f, 0.55f);
        lastArrowAudioTime = Time.Time;
        arrowAudioToogle = false;
    }

    private readonly Screens.OwnKeyPress escape = new("escape");

    /// <summary>Escape returns to the main menu when it comes up (the menu never sees it held).</summary>
    public override void LateUpdate()
    {
        if (escape.Released(Input)) Scenes.Load("MainMenu_3D_Scene");
    }
}
