using System.Collections;
using Clearround.Game.Audio;
using Clearround.Platform;

namespace Clearround.Game.Scenes;

/// <summary>The first scene: creates the persistent sound controller, then goes on to the first real scene.</summary>
public static class StartUpScene
{
    public static IEnumerable Build(SceneBuildContext ctx)
    {
        var sound = ctx.Create("StartUpSoundController");
        var controller = sound.AddComponent<StartUpSoundController_Script>();
        SoundContent.Assign(controller);
        ctx.Create("StartUpSequence").AddComponent<StartUpSequence>();
        yield break;
    }
}

/// <summary>Goes on from the start-up scene once the sound controller has started.</summary>
public sealed class StartUpSequence : Behaviour
{
    public override void Update()
    {
        var options = Engine.Services.Require<GameOptions>();
        Scenes.Load(options.FirstScene);
        Enabled = false;
    }
}
