using System.Numerics;
using Clearround.Game.Config;
using Clearround.Game.Content;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Run;

/// <summary>
/// Rides the level's ghost beside the player: a see-through horse and rider following the recorded round step
/// for step from "Play" on, a little to the left of the path. It has no colliders, raises no flags and makes no
/// sound. "g" shows or hides it during the run; the setting "ghostEnabled": false leaves it out.
/// </summary>
public sealed class GhostRider : Behaviour
{
    /// <summary>How far left of the path the ghost rides, in world units (the road is 5 wide).</summary>
    public const float SideOffset = 1.5f;
    public const float Alpha = 0.3f;
    public const string ToggleKey = "g";

    public GameObject ghost = null!;
    public Transform standardHorse = null!;
    public Transform royalHorse = null!;
    public Transform rider = null!;

    private Horse_Run? run;
    private CoursePathFollower? follower;
    private Transform[]? path;
    private GhostRound? round;
    private Transform? horse;
    private Animation? horseAnimation;
    private Animation? riderAnimation;
    private string[] clips = Array.Empty<string>();
    private int shownClip = -1;
    private Vector3 floor;
    private bool hidden;

    /// <summary>The round being ridden, or null.</summary>
    public GhostRound? Round => round;
    /// <summary>Physics steps of the live run so far: the ghost shows the sample of the latest one.</summary>
    public int Steps { get; private set; }
    /// <summary>The sample shown this frame (-1 before "Play"); the ghost stands between it and the next.</summary>
    public int Shown { get; private set; } = -1;
    /// <summary>The path progress the ghost stands at this frame.</summary>
    public float ShownProgress { get; private set; }
    public bool Visible => ghost.ActiveSelf;

    /// <summary>Builds the ghost's horses and rider (see-through, no colliders, ignored by the floor rays) and its rider script.</summary>
    public static GhostRider Build(SceneBuildContext ctx)
    {
        var root = ctx.Create("Ghost");
        var standard = HorseModels.CreateStandardHorse(ctx, root.Transform);
        var royal = HorseModels.CreateRoyalHorse(ctx, root.Transform);
        var rider = RiderModel.Create(ctx, root.Transform).Root;
        var seeThrough = new Dictionary<Material, Material>();
        var renderers = new List<Renderer>();
        root.GetComponentsInChildren(renderers);
        foreach (var r in renderers)
        {
            r.CastShadows = false;
            if (r is MeshRenderer mr) mr.SetMaterial(SeeThrough(mr.Material, seeThrough));
            else if (r is SkinnedMeshRenderer sr)
                for (int i = 0; i < sr.Parts.Count; i++) sr.SetPartMaterial(i, SeeThrough(sr.Parts[i].Material, seeThrough));
        }
        // their own names, so that looking the player's horses up by name never finds the ghost's
        standard.Name = "Ghost" + standard.Name;
        royal.Name = "Ghost" + royal.Name;
        rider.Name = "Ghost" + rider.Name;
        SetLayer(root.Transform, CoursePathFollower.IgnoreRaycastLayer);
        standard.SetActive(false);
        royal.SetActive(false);
        root.SetActive(false);

        var g = ctx.Create("GhostRider").AddComponent<GhostRider>();
        g.ghost = root;
        g.standardHorse = standard.Transform;
        g.royalHorse = royal.Transform;
        g.rider = rider.Transform;
        return g;
    }

    private static Material SeeThrough(Material m, Dictionary<Material, Material> made)
    {
        if (made.TryGetValue(m, out var known)) return known;
        var c = m.Color;
        var ghost = new Material(m.Name + " (ghost)", new Color(Mix(c.R, 0.78f), Mix(c.G, 0.9f), Mix(c.B, 1f), Alpha), m.MainTexture)
        {
            MainTextureOffset = m.MainTextureOffset, MainTextureScale = m.MainTextureScale, Glossiness = m.Glossiness,
            DoubleSided = m.DoubleSided, Unlit = m.Unlit, Emission = m.Emission, Transparent = true,
        };
        made[m] = ghost;
        return ghost;

        static float Mix(float a, float pale) => a + (pale - a) * 0.6f;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.GameObject.Layer = layer;
        foreach (var c in t.Children) SetLayer(c, layer);
    }

    public override void Start()
    {
        run = FindObjectOfType<Horse_Run>();
        follower = FindObjectOfType<CoursePathFollower>();
        path = follower?.SelectedPath;
        int level = Horse_Run.SelectedLevel;
        bool wanted = Engine.Services.Get<GameSettings>()?.GhostEnabled ?? true;
        if (!wanted || run is null || path is null || path.Length < 2) return;
        round = Engine.Services.Get<GhostStore>()?.Load(level, Log);
        if (round is null) return;

        horse = round.Horse != 0 ? royalHorse : standardHorse;
        horse.GameObject.SetActive(true);
        clips = round.Horse != 0 ? run.horseRoyalAnimations : run.horseAnimations;
        horseAnimation = horse.GetComponent<Animation>();
        riderAnimation = rider.GetComponent<Animation>();
        var spine = horse.Find(round.Horse != 0 ? Horse_Run.RoyalSpinePath : Horse_Run.StandardSpinePath);
        if (spine != null)
        {
            rider.SetParent(spine);
            rider.LocalPosition = round.Horse != 0 ? Horse_Run.RoyalRiderPosition : Horse_Run.StandardRiderPosition;
            rider.LocalEulerAngles = Horse_Run.RiderMountEuler;
        }
        Log.Write($"Ghost: level {level}, best {Records.Clock(round.BestTime)}");
    }

    public override void FixedUpdate()
    {
        if (round != null && run != null && GhostRecorder.Live(run)) Steps++;
    }

    public override void Update()
    {
        if (round is null || !Horse_Run.gameStart) return;
        if (Input.GetKeyDown(ToggleKey) && !PauseController_Script.paused)
        {
            hidden = !hidden;
            Log.Write(hidden ? "Ghost hidden" : "Ghost shown");
        }
        if (ghost.ActiveSelf == hidden) ghost.SetActive(!hidden);
        Shown = Math.Clamp(Steps - 1, 0, round.Count - 1);
        // between two recorded steps as far as game time has gone into the next one, so it moves smoothly at any frame rate
        float a = Steps >= 1 && Shown + 1 < round.Count ? Time.FixedStepFraction : 0f;
        int next = Math.Min(Shown + 1, round.Count - 1);
        ShownProgress = round.Progress[Shown] + (round.Progress[next] - round.Progress[Shown]) * a;
        Place(ShownProgress, round.Height[Shown] + (round.Height[next] - round.Height[Shown]) * a, round.Clip[Shown]);
    }

    /// <summary>Stands the ghost on the ground beside the path at the sample's progress, facing along the path.</summary>
    private void Place(float p, float height, int c)
    {
        float t = p - MathF.Floor(p);
        var point = CatmullRomPath.PointOnPath(path!, t);
        var ahead = CatmullRomPath.PointOnPath(path!, t + 0.01f);
        var forward = new Vector3(ahead.X - point.X, 0f, ahead.Z - point.Z);
        if (forward.LengthSquared() > 1e-8f)
        {
            forward = Vector3.Normalize(forward);
            var right = new Vector3(forward.Z, 0f, -forward.X);
            point -= right * SideOffset;
            ghost.Transform.EulerAngles = new Vector3(0f, MathF.Atan2(forward.X, forward.Z) * (180f / MathF.PI), 0f);
        }
        if (Physics.Raycast(point, -Vector3.UnitY, out var hit, 5f, ~(1 << CoursePathFollower.IgnoreRaycastLayer))) floor = hit.Point;
        ghost.Transform.Position = floor;
        var local = horse!.LocalPosition;
        horse.LocalPosition = new Vector3(local.X, height, local.Z);

        if (c != shownClip && c < clips.Length)
        {
            shownClip = c;
            horseAnimation?.CrossFade(clips[c]);
            riderAnimation?.CrossFade(RiderClip(clips[c]));
        }
    }

    /// <summary>The rider's clip for a horse clip: the gait the run controller would pair with it.</summary>
    private static string RiderClip(string horseClip) => horseClip switch
    {
        "horseRun" or "horse_galloping" => "runHorse",
        "horseJump" or "horse_jump" => "jumpHorse",
        "horseWalk" or "horse_Walk" => "walkHorse",
        _ => "idleHorse",
    };
}
