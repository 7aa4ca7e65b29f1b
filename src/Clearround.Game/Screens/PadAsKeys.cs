using Clearround.Platform;

namespace Clearround.Game.Screens;

/// <summary>
/// Lets a gamepad play a scene whose scripts read the keyboard only: each mapped pad button goes down and up as
/// its key, added to the frame's raw input before the input is read. It works only while its object lives, so
/// another scene's scripts never see the extra keys.
/// </summary>
public sealed class PadAsKeys : Behaviour
{
    /// <summary>Pad button name and the key it stands for.</summary>
    public (string Pad, string Key)[] map = [];

    private bool subscribed;

    public override void Awake()
    {
        Engine.InputPolled += Translate;
        subscribed = true;
    }

    public override void OnDestroy()
    {
        if (subscribed) Engine.InputPolled -= Translate;
        subscribed = false;
    }

    private void Translate(List<InputEvent> events)
    {
        int count = events.Count; // only what the devices reported, not what is added here
        for (int i = 0; i < count; i++)
        {
            var e = events[i];
            if (e.Kind is not (InputEventKind.KeyDown or InputEventKind.KeyUp)) continue;
            foreach (var (pad, key) in map)
                if (e.Key == pad) events.Add(new InputEvent(e.Kind, key));
        }
    }
}
