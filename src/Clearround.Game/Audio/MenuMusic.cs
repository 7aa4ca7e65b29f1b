/*
 * Toggles the music and keeps three things in step: the static flag, the stored "music" preference
 * and the texture on screen. Start loads the flag from the preference and tells the sound
 * controller, if the scene has one, to raise or lower the volume. After that, touches are handled
 * in Update and the pointer in OnMouseUp, and both flip the flag and repeat those steps.
 */
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Audio;

/// <summary>A screen element that switches the music on and off by touch or pointer, kept in the preference "music".</summary>
public class MenuMusic : Behaviour
{
    public ScreenTexture? menuSound;
    /// <summary>
    /// Show reads element 0 of this array or of the off array, so both need a texture before Start
    /// runs.
    /// </summary>
    public Texture2D[] Sound_tex_on = Array.Empty<Texture2D>();
    public Texture2D[] Sound_tex_off = Array.Empty<Texture2D>();
    public static bool is_Music_On;
    public AudioClip? click;
    public static bool is_touch_on_btn;
    public StartUpSoundController_Script? startUpSoundController;

    public bool IsMobile() => GuiFrame.IsMobile(Engine);

    private void Show(bool on) => menuSound!.Texture = on ? Sound_tex_on[0] : Sound_tex_off[0];
    // screens loaded without the start-up scene (tools, tests) have no sound controller: nothing to tell
    private void Send(string message) => startUpSoundController?.GameObject.SendMessage(message);
    private void Click() => GetComponent<AudioSource>()!.PlayOneShot(click);

    public override void Start()
    {
        startUpSoundController = FindObjectOfType<StartUpSoundController_Script>();
        // An unset preference reads as 0, so the first launch stores music as 1 and the read below
        // yields on; later launches keep the player's choice.
        if (Prefs.GetInt("is_first_music") == 0)
        {
            Prefs.SetInt("is_first_music", 1);
            Prefs.SetInt("music", 1);
            is_Music_On = true;
        }
        is_Music_On = Prefs.GetInt("music") == 1;
        Send(Prefs.GetInt("music") == 1 ? "soundVolumeInc" : "soundVolumeDec");
        Log.Write(is_Music_On ? "music on" : "music off");
        Show(is_Music_On);
    }

    public override void Update()
    {
        if (Input.TouchCount == 0) return;
        foreach (var touch in Input.Touches)
        {
            // Only the frame in which a touch begins counts, so a finger held on the button
            // toggles once.
            if (touch.Phase != TouchPhase.Began || !menuSound!.HitTest(touch.Position)) continue;
            if (is_Music_On)
            {
                is_Music_On = false;
                Send("soundVolumeDec");
                Log.Write("sound off selector");
                Show(false);
                Prefs.SetInt("music", 0);
            }
            else
            {
                is_Music_On = true;
                Show(true);
                Prefs.SetInt("music", 1);
                Send("soundVolumeInc");
            }
        }
    }

    public override void OnMouseEnter()
    {
        Log.Write(is_Music_On ? "sound on selector" : "sound off selector");
        Show(is_Music_On);
    }

    public override void OnMouseDown() => OnMouseEnter();

    public override void OnMouseUp()
    {
        // On mobile Update has already handled the tap; toggling here as well would undo it.
        if (IsMobile()) return;
        if (is_Music_On)
        {
            is_Music_On = false;
            Send("soundVolumeDec");
            Show(false);
            Click();
            Prefs.SetInt("music", 0);
        }
        else
        {
            is_Music_On = true;
            Show(true);
            Prefs.SetInt("music", 1);
            Send("soundVolumeInc");
        }
    }
}
