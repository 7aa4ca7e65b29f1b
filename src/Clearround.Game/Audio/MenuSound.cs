/*
 * Keeps one on/off sound state in three places that must agree: the static flag, the "sound"
 * preference and the texture on the element. Start loads the flag from the preference; after that
 * a touch handled in Update, or a mouse release in OnMouseUp, flips the flag, swaps the texture
 * and saves the new value. No volume is changed here: SoundSwitchesInStep notices the saved value
 * change in its LateUpdate and messages the sound controller.
 */
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Audio;

/// <summary>A screen element that shows and switches the sound state, kept in the preference "sound"; it sends nothing.</summary>
public class MenuSound : Behaviour
{
    public ScreenTexture? menuSound;
    public Texture2D[] Sound_tex_on = Array.Empty<Texture2D>();
    public Texture2D[] Sound_tex_off = Array.Empty<Texture2D>();
    public static bool is_Sound_On;
    public AudioClip? click;
    public static bool is_touch_on_btn;

    public bool IsMobile() => GuiFrame.IsMobile(Engine);

    private void Show(bool on) => menuSound!.Texture = on ? Sound_tex_on[0] : Sound_tex_off[0];
    private void Click() => GetComponent<AudioSource>()!.PlayOneShot(click);
    private void LogSelector() => Log.Write(is_Sound_On ? "sound on selector" : "sound off selector");

    public override void Start()
    {
        // On the first run the marker reads 0, so sound is seeded as on. SoundSwitchesInStep sets
        // this marker in Awake, which keeps the seed from overwriting the value it copied from the
        // menu.
        if (Prefs.GetInt("is_first_sound") == 0)
        {
            Prefs.SetInt("is_first_sound", 1);
            Prefs.SetInt("sound", 1);
            is_Sound_On = true;
        }
        is_Sound_On = Prefs.GetInt("sound") == 1;
        if (is_Sound_On) Log.Write("sound on");
        Show(is_Sound_On);
    }

    public override void Update()
    {
        if (Input.TouchCount == 0) return;
        foreach (var touch in Input.Touches)
        {
            // Only the frame in which a touch begins counts, so a held finger does not keep
            // flipping the state. Two touches beginning on the element in one frame flip it twice,
            // on to off to on.
            if (touch.Phase != TouchPhase.Began || !menuSound!.HitTest(touch.Position)) continue;
            if (is_Sound_On)
            {
                is_Sound_On = false;
                Log.Write("sound off selector");
                Show(false);
                Prefs.SetInt("sound", 0);
            }
            else
            {
                is_Sound_On = true;
                Show(true);
                Prefs.SetInt("sound", 1);
            }
        }
    }

    public override void OnMouseEnter()
    {
        LogSelector();
        Show(is_Sound_On);
        if (is_Sound_On) Click();
    }

    public override void OnMouseExit()
    {
        LogSelector();
        Show(is_Sound_On);
    }

    public override void OnMouseUp()
    {
        // On mobile the touch loop in Update does the switching; a tap that also arrived as a
        // mouse release would flip the state straight back.
        if (IsMobile()) return;
        if (is_Sound_On)
        {
            is_Sound_On = false;
            Show(false);
            Click();
            Prefs.SetInt("sound", 0);
        }
        else
        {
            is_Sound_On = true;
            Show(true);
            Prefs.SetInt("sound", 1);
        }
    }
}
