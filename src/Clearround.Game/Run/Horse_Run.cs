/*
 * Runs one ride from the instructions screen to its verdict: horse and rider animation, the jump
 * arc, faults, hurdle count, clock, HUD and cash award. Awake clears the run's state, Start picks
 * the horse, places the level and mounts the rider, and the Play button in OnGUI opens the gate
 * that Update and FixedUpdate wait for. Update then polls the input and the static flags raised by
 * the trigger classes, and ends the run by setting IsGameOver or IsCongrulations. FixedUpdate
 * advances timer, OnGUI turns it into minutes and seconds, and GetCash reads those two for the
 * award.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Clearround.Game.Audio;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>The run controller of the gameplay scene.</summary>
public class Horse_Run : Behaviour
{
    public float originalWidth = 1024f;
    public float originalHeight = 768f;
    public Vector3 scale;
    public Transform archer = null!;
    public string[] archerAnimations = Array.Empty<string>();
    public int curentAnimationID;
    public string? currentAnimationName;
    public string? previousAnimationName;
    public Transform horse = null!;
    public Transform horseRoyal = null!;
    /// <summary>
    /// Index into the chosen horse's clip array; a new value takes effect only when
    /// newHorseAnimation is set as well. The code asks for 3 at the start and after a jump and for
    /// 4 at take-off, so both clip arrays need at least five entries in the same order.
    /// </summary>
    public int currentHorseAnimationID;
    public string? currentHorseAnimationName;
    public string? previousHorseAnimationName;
    public string[] horseAnimations = Array.Empty<string>();
    public string[] horseRoyalAnimations = Array.Empty<string>();
    public bool newHorseAnimation;
    public GuiSkin skin = null!;
    public static bool gameStart;
    /// <summary>
    /// True while a jump may start: set by Play and by the landing, cleared at take-off, so that no
    /// second jump begins in the air.
    /// </summary>
    public bool isJumpBtn;
    public bool isJump;
    /// <summary>
    /// moveUp and UpToDown are the two phases of the arc: DoJumpUp passes from the first to the
    /// second at the apex, and DoJumpDown clears the second on landing.
    /// </summary>
    public bool moveUp;
    public bool UpToDown;
    public bool horseRun;
    public bool horseJump;
    public bool horseWalk;
    /// <summary>
    /// Gate for the course logic in Update and for the clock; it stays closed until Play, so
    /// neither runs behind the instructions.
    /// </summary>
    public bool isJumpClick;
    public float starty;
    public bool collideANim;
    public bool LevelCOmplete;
    public bool isFaultCheck;
    public static int isFalutValue;
    public bool isHudelPassCheck;
    public int isHurdelPassValue;
    public ScreenTexture JumpTexture = null!;
    public ScreenTexture JumpTexture_Clicker = null!;
    public bool jumpBtn;
    /// <summary>
    /// Latch for a held press: set at take-off and cleared in the first frame without a press, so
    /// holding the button through the landing does not start another jump.
    /// </summary>
    public bool isJump2;
    public float timer;
    public static int minutes;
    public static int seconds;
    public bool isCashCalling;
    public bool isLevelDone;
    /// <summary>
    /// The saved total as Awake read it. GetCash adds the award to this copy and writes the sum
    /// back, so a change made to "totleCash" during the run would be overwritten.
    /// </summary>
    public int oldcash;
    public static int currentCash;
    public GameObject Player = null!;
    public GameObject Level1Position = null!;
    public GameObject Level2Position = null!;
    public GameObject Level3Position = null!;
    public GameObject Level4Position = null!;
    public GameObject Level1CompleteTrigger = null!;
    public GameObject Level2CompleteTrigger = null!;
    public GameObject Level3CompleteTrigger = null!;
    public GameObject Level4CompleteTrigger = null!;
    public GameObject Road1 = null!;
    public GameObject Road2 = null!;
    public GameObject Road3 = null!;
    public GameObject Road4 = null!;
    public GameObject HurdelLevel1 = null!;
    public GameObject HurdelLevel2 = null!;
    public GameObject HurdelLevel3 = null!;
    public GameObject HurdelLevel4 = null!;
    public GameObject EnvLevel1 = null!;
    public GameObject EnvLevel2 = null!;
    public GameObject EnvLevel3 = null!;
    public GameObject EnvLevel4 = null!;
    public static bool IsGameOver;
    public static bool IsCongrulations;
    public static bool GameOverGUI;
    public static bool isLevel1;
    public static bool isLevel2;
    public static bool isLevel3;
    public static bool isLevel4;
    public StartUpSoundController_Script? startUpSoundController;
    public bool isjumping;
    public bool horseSync = true;
    public string archerHorseAnimation = "idleHorse";
    /// <summary>The swipe control style (when the scene has it): a swipe counts as a press of the jump button.</summary>
    public SwipeJump? swipeJump;

    public const string StandardSpinePath = "Bip01/Bip01 Pelvis/Bip01 Spine/Bip01 Spine1";
    public const string RoyalSpinePath = "horse_BIP/horse Pelvis/horse Spine/horse Spine1";
    public static readonly Vector3 StandardRiderPosition = new(-0.4f, 1.45f, 0f);
    public static readonly Vector3 RoyalRiderPosition = new(-0.4f, 0.85f, 0f);
    public static readonly Vector3 RiderMountEuler = new(180f, 90f, 0f);

    /// <summary>
    /// With the apex 3 above the ground the rise takes 3 / 4 = 0.75 s; the fall takes 3 / 6 = 0.5 s
    /// on the standard horse and 3 / 5 = 0.6 s on the royal one.
    /// </summary>
    private const float RiseSpeed = 4f;
    private const float ApexHeight = 3f;
    private const float StandardFallSpeed = 6f;
    private const float RoyalFallSpeed = 5f;
    /// <summary>
    /// Added once per fixed step, not scaled by the step's length: ten fixed steps make one second
    /// on the run clock, so changing the engine's fixed step changes the clock's pace and with it
    /// the cash award.
    /// </summary>
    private const float ClockStep = 0.1f;

    // ---- creation and start ----------------------------------------------------------------------

    public override void Awake()
    {
        // The static fields among these keep their values across scene loads, so the counts and
        // clock of the last run have to be cleared here.
        gameStart = false;
        isLevelDone = false;
        collideANim = false;
        LevelCOmplete = false;
        isFaultCheck = false;
        isHudelPassCheck = false;
        isJumpBtn = false;
        isJumpClick = false;
        isCashCalling = false;
        isFalutValue = 0;
        isHurdelPassValue = 0;
        minutes = 0;
        seconds = 0;
        currentCash = 0;
        GameOverGUI = false;
        oldcash = Prefs.GetInt("totleCash");
    }

    public override void Start()
    {
        bool royal = Prefs.GetInt("Horse") != 0;
        var chosen = royal ? horseRoyal : horse;
        chosen.GameObject.SetActive(true);

        // Must come before starty is read below, so that a horse moved along with the player has
        // its final height by then.
        PlaceLevel();

        curentAnimationID = 0;
        currentAnimationName = GetAnimationName(archerAnimations[0]);
        previousAnimationName = currentAnimationName;
        var rider = RiderAnimation;
        rider.Blend(currentAnimationName);

        currentHorseAnimationID = 0;
        var clips = royal ? horseRoyalAnimations : horseAnimations;
        // Current and previous both start as the first clip, which gives the first ChangeHorseClip
        // a valid clip to blend out and to copy the phase from. An empty clip array fails here.
        currentHorseAnimationName = clips[0];
        previousHorseAnimationName = clips[0];
        chosen.GetComponent<Animation>()!.Blend(currentHorseAnimationName);
        if (royal) Log.Write(currentHorseAnimationName);

        rider.Play("idleHorse");

        // The two horse models name their bones differently, so the path has to match the chosen
        // horse; a missing bone stops the start with an exception instead of leaving the rider
        // unmounted.
        var spine = chosen.Find(royal ? RoyalSpinePath : StandardSpinePath)
            ?? throw new InvalidOperationException($"'{chosen.Name}' has no spine bone");
        // The parent is set first because the position and angles that follow are local to the
        // spine bone; from then on the rider follows the bone's movement.
        archer.SetParent(spine);
        archer.LocalPosition = royal ? RoyalRiderPosition : StandardRiderPosition;
        archer.LocalEulerAngles = RiderMountEuler;

        // Ground height for the whole run: the apex is measured from it and the landing puts the
        // horse back on it.
        starty = chosen.Position.Y;

        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        if (EffectsOn) Send("playGameStartSound");
    }

    /// <summary>Moves the player to the selected level's start and shows only that level's pieces.</summary>
    private void PlaceLevel()
    {
        int level = SelectedLevel;
        // With no level flag set, the player and all the level pieces stay as the scene has them.
        if (level == 0) return;
        // The default arm can only mean level 4, since 0 has already returned.
        var start = level switch { 1 => Level1Position, 2 => Level2Position, 3 => Level3Position, _ => Level4Position };
        Player.Transform.Position = start.Transform.Position;
        // Level 1 takes only the start position and keeps the player's rotation from the scene.
        if (level != 1) Player.Transform.Rotation = start.Transform.Rotation;
        ShowOnly(level, Level1CompleteTrigger, Level2CompleteTrigger, Level3CompleteTrigger, Level4CompleteTrigger);
        ShowOnly(level, Road1, Road2, Road3, Road4);
        ShowOnly(level, HurdelLevel1, HurdelLevel2, HurdelLevel3, HurdelLevel4);
        ShowOnly(level, EnvLevel1, EnvLevel2, EnvLevel3, EnvLevel4);
    }

    /// <summary>
    /// Sets all four objects, not just the wanted one, so a piece left active in the scene is
    /// hidden too. The arguments must be in level order: level 2 activates the second and
    /// deactivates the other three.
    /// </summary>
    private static void ShowOnly(int level, GameObject one, GameObject two, GameObject three, GameObject four)
    {
        one.SetActive(level == 1);
        two.SetActive(level == 2);
        three.SetActive(level == 3);
        four.SetActive(level == 4);
    }

    /// <summary>The run has its verdict (game over or level complete): nothing on the course reacts any more.</summary>
    public static bool RunEnded => IsGameOver || IsCongrulations;

    /// <summary>1 to 4 by the first true level flag, 0 when none is set.</summary>
    internal static int SelectedLevel => isLevel1 ? 1 : isLevel2 ? 2 : isLevel3 ? 3 : isLevel4 ? 4 : 0;

    /// <summary>
    /// Returns the name unchanged; being virtual, it lets a subclass map the rider's first clip
    /// name to another.
    /// </summary>
    public virtual string GetAnimationName(string animationName) => animationName;

    public virtual void LevelComplete() { }

    // ---- every frame -----------------------------------------------------------------------------

    public override void Update()
    {
        // Once a verdict is set this whole block is skipped, so a jump in progress stops where it
        // is and no further fault or hurdle is counted.
        if (isJumpClick && !PauseController_Script.paused && !IsGameOver && !IsCongrulations)
        {
            // 1. pointer on the jump button
            jumpBtn = false;
            var touches = Input.Touches;
            for (int i = 0; i < touches.Count; i++) MovementControl(touches[i].Position);
            if (Input.GetMouseButton(0)) MovementControl(Input.MousePosition);
            if (swipeJump != null && swipeJump.TakeJump()) jumpBtn = true;

            // 2. jump button: one jump per press, only from the ground
            if (jumpBtn)
            {
                JumpTexture.Enabled = false;
                JumpTexture_Clicker.Enabled = true;
                // Both conditions are needed: isJump2 demands a fresh press, isJumpBtn demands
                // that the horse has landed.
                if (!isJump2 && isJumpBtn)
                {
                    isJumpBtn = false;
                    moveUp = true;
                    isJump2 = true;
                    newHorseAnimation = true;
                    currentHorseAnimationID = 4;
                }
            }
            else
            {
                JumpTexture.Enabled = true;
                JumpTexture_Clicker.Enabled = false;
                isJump2 = false;
            }

            // 3. horse clip change
            if (newHorseAnimation) ChangeHorseClip();

            // 4. jump arc
            if (moveUp)
            {
                // isjumping limits the sound messages to the first frame of the rise; it is
                // cleared again as soon as the fall begins.
                if (!isjumping)
                {
                    if (EffectsOn) Send("playJumpSound");
                    Send("setRunningMusicPause");
                    isjumping = true;
                }
                DoJumpUp();
            }
            // Not an else: in the frame that reaches the apex DoJumpUp sets UpToDown, and the
            // first fall step follows at once.
            if (UpToDown)
            {
                DoJumpDown();
                isjumping = false;
            }

            // 5. back key
            if (Application.Platform == RuntimePlatform.Android && Input.GetKey(KeyCode.Escape))
                Scenes.Load("MainMenuScene");

            // 6. crash
            if (IsGameOverTrigger.isHurdelCollide && !collideANim)
            {
                Send("playFaultSound");
                collideANim = true;
                IsGameOver = true;
            }

            // 7. finish and verdict
            if (IsLevelCompleteTrigger.isLevelCompleteCollide && !LevelCOmplete)
            {
                LevelCOmplete = true;
                // Cash is paid before the verdict and whatever it is: a finish with three or more
                // faults still earns its award although it ends as game over.
                GetCash();
                if (isFalutValue <= 2)
                {
                    IsCongrulations = true;
                    if (EffectsOn) Send("playWinSound");
                    // Finishing level 1, 2 or 3 with at most two faults sets the matching car_
                    // key; level 4 has none. A key that already holds a nonzero value is left
                    // alone.
                    string? unlock = isLevel1 ? "car_1" : isLevel2 ? "car_2" : isLevel3 ? "car_3" : null;
                    if (unlock != null && Prefs.GetInt(unlock) == 0) Prefs.SetInt(unlock, 1);
                }
                else
                {
                    IsGameOver = true;
                    if (EffectsOn) Send("playDeathSound");
                }
            }

            // 8. faults
            if (Rod_FallDown.isFaultCollide && !IsGameOver && !IsCongrulations && !isFaultCheck)
            {
                Rod_FallDown.isFaultCollide = false;
                isFaultCheck = true;
                isFalutValue++;
                StartRoutine(DOWaitAfterFault());
            }

            // 9. hurdle passes
            if (IsHurdelPassTrigger.isHurdelPassCollide && !isHudelPassCheck)
            {
                IsHurdelPassTrigger.isHurdelPassCollide = false;
                isHudelPassCheck = true;
                isHurdelPassValue++;
                StartRoutine(DOWaitAfterHurdelPass());
            }
        }

        // Stands outside the gated block, which does not run while paused or after a game over;
        // when play resumes, step 2 switches the right image on again.
        if (PauseController_Script.paused || IsGameOver)
        {
            JumpTexture.Enabled = false;
            JumpTexture_Clicker.Enabled = false;
        }
    }

    /// <summary>Sets <see cref="jumpBtn"/> when a pointer position lies on the jump button.</summary>
    public virtual void MovementControl(Vector2 position)
    {
        // Sets the flag but never clears it, so a second pointer off the button cannot cancel a
        // first one on it.
        if (JumpTexture.GetScreenRect(Screen).Contains(position)) jumpBtn = true;
    }

    /// <summary>Starts the requested horse clip in phase with the last one and the matching rider clip.</summary>
    private void ChangeHorseClip()
    {
        bool royal = RoyalTables;
        var clips = Prefs.GetInt("Horse") != 0 ? horseRoyalAnimations : horseAnimations;
        var horseAnim = ChosenHorse.GetComponent<Animation>()!;
        var rider = RiderAnimation;
        string next = clips[currentHorseAnimationID];
        currentHorseAnimationName = next;

        // For "horseIdleShoot" the standard horse actually plays "horseIdle" (see below), so that
        // is the clip that has to be blended out now.
        if (!royal && previousHorseAnimationName == "horseIdleShoot") previousHorseAnimationName = "horseIdle";
        string previous = previousHorseAnimationName!;
        horseAnim.Blend(previous, 0f);

        // In this case the horse itself plays an idle clip, and the rider's shooting clip is
        // rewound to its first frame; clearing horseSync keeps the phase copy further down from
        // moving the rider clip away from its own time.
        if (next == (royal ? "horse_Idle" : "horseIdleShoot"))
        {
            horseAnim.Blend(royal ? "horse_Idle" : "horseIdle");
            horseSync = false;
            archerHorseAnimation = "idleHorseBowShoot";
            rider["idleHorseBowShoot"].Time = 0f;
        }
        else
        {
            horseAnim.Blend(next);
            // Carries the phase over as a fraction of the clip: a walk 0.25 through its cycle
            // starts the run at 0.25, so the legs do not jump even if the clips differ in length.
            horseAnim[next].NormalizedTime = horseAnim[previous].NormalizedTime;
        }

        rider.Blend(previousAnimationName!, 0f);

        // Has to follow the phase copy above, because the mapping sets one-shot clips such as the
        // jump back to 0, and has to precede the rider sync below, which copies that result.
        if (royal) MapRoyalClip(next, horseAnim);
        else MapStandardClip(next, horseAnim);

        if (horseSync) rider[archerHorseAnimation].NormalizedTime = horseAnim[next].NormalizedTime;

        rider.Blend(archerHorseAnimation);
        previousAnimationName = archerHorseAnimation;
        previousHorseAnimationName = next;

        // Only the jump clip sets horseJump; the routine clears it again and requests the
        // follow-up clip one second later.
        if (horseJump) StartRoutine(DoWaitAfterJumpAnim());
        newHorseAnimation = false;
    }

    /// <summary>
    /// Picks the rider clip for a standard horse clip and updates the gait flags. Clips meant to
    /// play from their beginning are set to time 0, undoing the phase copied by the caller; a name
    /// not listed leaves the rider clip as it was.
    /// </summary>
    private void MapStandardClip(string clip, Animation horseAnim)
    {
        switch (clip)
        {
            case "horseIdle":
            case "horseIdleShake":
                archerHorseAnimation = "idleHorse";
                break;
            case "horseWalk":
                archerHorseAnimation = "walkHorse";
                horseWalk = true;
                horseRun = false;
                break;
            case "horseRun":
                archerHorseAnimation = "runHorse";
                horseRun = true;
                horseWalk = false;
                break;
            case "horseSpinRight":
                archerHorseAnimation = "spinRightHorse";
                break;
            case "horseSpinLeft":
                archerHorseAnimation = "spinLeftHorse";
                break;
            case "horseJump":
                horseAnim[clip].NormalizedTime = 0f;
                archerHorseAnimation = "jumpHorse";
                horseJump = true;
                break;
            case "horseTwoLegs":
                horseAnim[clip].NormalizedTime = 0f;
                archerHorseAnimation = "archerHorseTwoLegs";
                break;
            case "horseGetOn":
                horseAnim[clip].NormalizedTime = 0f;
                archerHorseAnimation = "archerHorseGetOn";
                break;
            case "horseGetOff":
                horseAnim[clip].NormalizedTime = 0f;
                archerHorseAnimation = "archerHorseGetOff";
                break;
            case "horseIdleShoot":
                archerHorseAnimation = "idleHorseBowShoot";
                break;
        }
    }

    /// <summary>
    /// Counterpart of MapStandardClip for the royal clip names; here only the jump is restarted
    /// from 0, and an unlisted name again keeps the last rider clip.
    /// </summary>
    private void MapRoyalClip(string clip, Animation horseAnim)
    {
        switch (clip)
        {
            case "horse_Idle":
                archerHorseAnimation = "idleHorse";
                break;
            case "horse_Walk":
                archerHorseAnimation = "walkHorse";
                horseWalk = true;
                horseRun = false;
                break;
            case "horse_galloping":
                archerHorseAnimation = "runHorse";
                horseRun = true;
                horseWalk = false;
                break;
            case "horseSpinRight":
                archerHorseAnimation = "spinRightHorse";
                break;
            case "horseSpinLeft":
                archerHorseAnimation = "spinLeftHorse";
                break;
            case "horse_jump":
                horseAnim[clip].NormalizedTime = 0f;
                archerHorseAnimation = "jumpHorse";
                horseJump = true;
                break;
        }
    }

    /// <summary>One frame of the rise.</summary>
    public virtual void DoJumpUp()
    {
        var h = ChosenHorse;
        h.Translate(new Vector3(0f, RiseSpeed * Time.DeltaTime, 0f), Space.World);
        // The switch comes in the first frame at or above the apex, so the horse can overshoot by
        // up to one step: from height 0 with 0.02 s frames it climbs 0.08 a frame and turns at
        // 3.04, after 38 frames.
        if (h.Position.Y >= starty + ApexHeight)
        {
            moveUp = false;
            UpToDown = true;
        }
    }

    /// <summary>One frame of the fall; the landing lets a new jump start.</summary>
    public virtual void DoJumpDown()
    {
        var h = ChosenHorse;
        float fall = Prefs.GetInt("Horse") != 0 ? RoyalFallSpeed : StandardFallSpeed;
        h.Translate(new Vector3(0f, -fall * Time.DeltaTime, 0f), Space.World);
        // The last step usually ends below the ground, so the height is set back to starty
        // exactly; otherwise each jump would leave the horse a little lower.
        if (h.Position.Y < starty)
        {
            var p = h.Position;
            h.Position = new Vector3(p.X, starty, p.Z);
            UpToDown = false;
            isJumpClick = true;
            isJumpBtn = true;
        }
    }

    /// <summary>
    /// Requests clip 3 one second after the jump clip began. The delay is fixed and independent of
    /// the arc, so changes to the rise or fall speed do not move it.
    /// </summary>
    public virtual IEnumerator DoWaitAfterJumpAnim()
    {
        horseJump = false;
        yield return new WaitForSeconds(1f);
        newHorseAnimation = true;
        if (EffectsOn) Send("playFallSound");
        Send("setRunningMusic");
        currentHorseAnimationID = 3;
    }

    /// <summary>
    /// Ends the 0.2 s in which Update ignores further faults.
    /// </summary>
    public virtual IEnumerator DOWaitAfterFault()
    {
        yield return new WaitForSeconds(0.2f);
        isFaultCheck = false;
    }

    public virtual IEnumerator DOWaitAfterHurdelPass()
    {
        yield return new WaitForSeconds(0.2f);
        isHudelPassCheck = false;
    }

    // ---- clock, HUD and cash ---------------------------------------------------------------------

    public override void FixedUpdate()
    {
        if (isJumpClick && !PauseController_Script.paused && !IsGameOver && !IsCongrulations) timer += ClockStep;
    }

    public override void OnGUI()
    {
        // The layout below is written for a 1024 by 768 screen; the matrix scales it to the real
        // one and is put back at the end so that other GUI code is not affected.
        scale = GuiFrame.Scale(Screen, originalWidth, originalHeight);
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(scale);
        Gui.Skin.Button.FontSize = 30;
        Gui.Skin = skin;

        if (gameStart && !IsGameOver && !PauseController_Script.paused && !IsCongrulations)
        {
            // Splits the timer into whole minutes and the rest: 125.3 gives 2 and 5. GetCash uses
            // these fields, so the award is based on the clock as last drawn.
            minutes = (int)MathF.Floor(timer / 60f);
            seconds = (int)MathF.Floor(timer - minutes * 60);
            string clock = hudTexts.Clock(minutes, seconds);
            if (!GameOverGUI)
            {
                Gui.Label(new Rect(140, 70, 900, 900), clock);
                // Number of hurdles shown as the goal for the level; with no level flag set the
                // hurdle line is left out.
                string? total = isLevel1 ? "/12" : isLevel2 ? "/13" : isLevel3 || isLevel4 ? "/12" : null;
                if (total != null) Gui.Label(new Rect(140, 123, 900, 900), hudTexts.Hurdles(isHurdelPassValue, total));
                Gui.Label(new Rect(140, 172, 900, 900), hudTexts.Faults(isFalutValue));
            }
        }

        // after a course walk the screen opens again, with "Play" in focus
        if (CourseWalk.isWalking) instructionsShown = false;
        if (!gameStart && !CourseWalk.isWalking)
        {
            Gui.Box(new Rect(0, 0, 1024, 768), "", "Instructions");
            // the how-to-play screen opens with "Play" in focus: Enter or Space starts the run
            if (!instructionsShown) Gui.FocusNext();
            instructionsShown = true;
            // Play requests the clip, allows the first jump and opens the gate for Update and the
            // clock together; leaving one out would start a run that is only partly live.
            if (Gui.Button(new Rect(scale.X + 670, scale.Y + 670, 280, 57), "", "Play"))
            {
                gameStart = true;
                currentHorseAnimationID = 3;
                isJumpBtn = true;
                isJumpClick = true;
                newHorseAnimation = true;
                if (EffectsOn) Send("playButtonSound");
                Send("setGamePlayBGMusic");
                Send("setRunningMusic");
            }
        }

        Gui.Matrix = saved;
    }

    /// <summary>The run clock as shown: minutes without a leading zero, a colon, two-digit seconds ("1:05").</summary>
    public static string ClockText(int minutes, int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{minutes:0}:{seconds:00}");

    /// <summary>The cash award of a run that reached the finish, added to the saved total.</summary>
    public virtual void GetCash()
    {
        // Without a finish there is no award, and the saved total is left untouched.
        if (!IsLevelCompleteTrigger.isLevelCompleteCollide)
        {
            currentCash = 0;
            return;
        }
        int m = minutes, s = seconds;
        string ms = m.ToString(CultureInfo.InvariantCulture) + ":" + s.ToString(CultureInfo.InvariantCulture);
        switch (isFalutValue)
        {
            case 0: break;
            case 1: Log.Write("case 1 minutes : secondes --" + ms); break;
            case 2: Log.Write("case 2 minutes : secondes --" + ms); break;
            case 3: Log.Write("case 3 minutes : secondes --" + ms); break;
            default: Log.Write("case default isFalutValue" + isFalutValue.ToString(CultureInfo.InvariantCulture)); break;
        }
        // The award uses the final fault count, so it must be called after the last fault is
        // counted. Each call adds to the total again; Update guards it with LevelCOmplete.
        currentCash = CashAward(isFalutValue, m, s);
        // the total stops at the largest int instead of wrapping round to a negative sum
        oldcash = (int)Math.Min((long)oldcash + currentCash, int.MaxValue);
        Prefs.SetInt("totleCash", oldcash);
        Log.Write("currentCash " + currentCash.ToString(CultureInfo.InvariantCulture));
        Log.Write("currentCash " + Prefs.GetInt("totleCash").ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The award by faults and clock. Within a row the cells are tried in order; a second count above 60 at
    /// m &lt;= 4 falls through to the m = 5 cells, whose last amount is also the amount from 6 minutes on.
    /// </summary>
    public static int CashAward(int faults, int m, int s)
    {
        switch (faults)
        {
            case 0:
                if (m <= 4) { if (s <= 20) return 1000; if (s <= 30) return 950; if (s <= 50) return 900; if (s <= 60) return 850; }
                if (m <= 5) { if (s <= 30) return 800; if (s <= 60) return 700; }
                return 500;
            case 1:
                if (m <= 4) { if (s <= 20) return 800; if (s <= 30) return 750; if (s <= 50) return 700; if (s <= 60) return 650; }
                if (m <= 5) { if (s <= 30) return 600; if (s <= 60) return 500; }
                return 400;
            case 2:
                if (m <= 4) { if (s <= 20) return 700; if (s <= 30) return 650; if (s <= 40) return 600; if (s <= 60) return 550; }
                if (m <= 5) { if (s <= 30) return 500; if (s <= 60) return 400; }
                return 300;
            case 3:
                // Only this row tests the minutes inside a cell: 3:10 pays 600, while 4:10 skips
                // that cell and pays 550.
                if (m <= 4) { if (m <= 3 && s <= 20) return 600; if (s <= 30) return 550; if (s <= 40) return 500; if (s <= 60) return 450; }
                if (m <= 5) { if (s <= 30) return 400; if (s <= 60) return 300; }
                return 200;
            // Covers four faults and more.
            default:
                if (m <= 4) { if (s <= 20) return 500; if (s <= 40) return 450; if (s <= 50) return 400; if (s <= 60) return 350; }
                if (m <= 5) { if (s <= 30) return 300; if (s <= 60) return 200; }
                return 100;
        }
    }

    // ---- helpers ---------------------------------------------------------------------------------

    /// <summary>The royal horse's clip tables apply when "Horse" is 1; the chosen horse is the royal one when it is not 0.</summary>
    private bool RoyalTables => Prefs.GetInt("Horse") == 1;
    private Transform ChosenHorse => Prefs.GetInt("Horse") != 0 ? horseRoyal : horse;
    private Animation RiderAnimation => archer.GetComponent<Animation>()!;
    private readonly HudTexts hudTexts = new();
    private bool instructionsShown;

    /// <summary>The HUD's label texts, rebuilt only when their numbers change (the steady frame allocates nothing).</summary>
    private sealed class HudTexts
    {
        /// <summary>
        /// The keys start at -1, which no real count or time gives, so the first call always builds
        /// its text.
        /// </summary>
        private int clockKey = -1, hurdles = -1, faults = -1;
        private string? hurdleTotal;
        private string clock = "", hurdleText = "", faultText = "";

        public string Clock(int m, int s)
        {
            // Total seconds identify a clock text as long as s is below 60, which OnGUI ensures:
            // 1:05 gives 65.
            int key = m * 60 + s;
            if (key != clockKey) { clockKey = key; clock = ClockText(m, s); }
            return clock;
        }

        public string Hurdles(int passed, string total)
        {
            // Comparing references is enough because OnGUI passes string literals, which are the
            // same object every frame; a string built anew each time would only cause needless
            // rebuilding.
            if (passed != hurdles || !ReferenceEquals(total, hurdleTotal))
            {
                hurdles = passed;
                hurdleTotal = total;
                hurdleText = passed.ToString(CultureInfo.InvariantCulture) + total;
            }
            return hurdleText;
        }

        public string Faults(int count)
        {
            if (count != faults) { faults = count; faultText = count.ToString(CultureInfo.InvariantCulture); }
            return faultText;
        }
    }

    /// <summary>
    /// Read from the preferences on each use, so a changed setting applies to the next sound.
    /// </summary>
    private bool EffectsOn => Prefs.GetInt("IsMusicBtn") == 1;
    // screens loaded without the start-up scene (tools, tests) have no sound controller: nothing to tell
    private void Send(string message) => startUpSoundController?.GameObject.SendMessage(message);
}
