using Clearround.Game.Content;
using Clearround.Game.Screens;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The horse choice screen's own buttons and keys: swap (the two arrows, ← and →), back, and proceed (Enter, Space or
/// pad A, as on the other screens),
/// each calling the operation of <see cref="horsingposition"/>. Nothing is drawn or read while the exit panel is open.
/// </summary>
public class HorseChoiceControls : Behaviour
{
    public const float DesignWidth = 1024, DesignHeight = 768;
    public static readonly Rect PreviousRect = new(60, 300, 100, 100);
    public static readonly Rect NextRect = new(864, 300, 100, 100);
    public static readonly Rect BackRect = new(40, 640, 114, 96);
    public static readonly Rect ProceedRect = new(767, 643, 217, 90);

    public horsingposition? choice;
    public GameObject? exitPanel;
    public GuiSkin? skin;

    private bool PanelOpen => exitPanel!.ActiveSelf;

    public override void Update()
    {
        if (PanelOpen) return;
        // once a button has the focus the arrows move the focus ring instead
        if ((Input.GetKeyDown("left") || Input.GetKeyDown("right")) && Gui.FocusedControl == 0) choice!.RightLeft();
        // a press key with the focus ring on a button presses that button instead
        if (Gui.FocusedControl == 0 && (Input.GetKeyDown("enter") || Input.GetKeyDown("space") || Input.GetKeyDown("pad_a")))
            choice!.Proceed();
    }

    public override void OnGUI()
    {
        if (PanelOpen) return;
        var saved = Gui.Matrix;
        Gui.Matrix = GuiFrame.Matrix(GuiFrame.Scale(Screen, DesignWidth, DesignHeight));
        Gui.Skin = skin!;
        Gui.DrawTexture(new Rect(292, 60, 440, 66), Pictures.LabelBackground);
        Gui.Label(new Rect(292, 60, 440, 66), "Choose your horse", "Title");
        bool royal = choice!.Horse1!.ActiveSelf;
        Gui.DrawTexture(new Rect(357, 656, 310, 62), Pictures.LabelBackground);
        Gui.Label(new Rect(357, 656, 310, 62), royal ? "Royal horse" : "Standard horse", "Name");
        if (Gui.Button(PreviousRect, "", "Previous")) choice.RightLeft();
        if (Gui.Button(NextRect, "", "Next")) choice.RightLeft();
        if (Gui.Button(BackRect, "", "Back")) choice.Back();
        // the button the press keys act on (Update) wears the ring until Tab gives another the focus
        Gui.DefaultNext();
        if (Gui.Button(ProceedRect, "", "Proceed")) choice.Proceed();
        Gui.Matrix = saved;
    }

    public static GuiSkin Skin()
    {
        var s = new GuiSkin("HorseChoiceSkin");
        s.Add(MenuStyles.Text("Title", 40, TextAnchor.MiddleCenter, Color.White));
        s.Add(MenuStyles.Text("Name", 32, TextAnchor.MiddleCenter, new Color(1f, 0.92f, 0.6f)));
        s.Add(MenuStyles.Button("Previous", Pictures.GalleryPrev));
        s.Add(MenuStyles.Button("Next", Pictures.GalleryNext));
        s.Add(MenuStyles.Button("Back", Pictures.Back));
        s.Add(MenuStyles.Button("Proceed", Pictures.Next));
        return s;
    }
}
