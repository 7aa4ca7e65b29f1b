using Clearround.Game.Run;
using Clearround.Platform;

namespace Clearround.Game.Menus;

/// <summary>
/// The line under the level picture of the gallery: the record of the level shown ("Best 4:41 · 0 faults") or
/// "No clear round yet". The text is rebuilt only when the level shown or its record changes.
/// </summary>
public sealed class GalleryRecordLine : Behaviour
{
    public ScreenText? line;

    private int shownLevel = -1;
    private RunRecord? shownRecord;

    public override void LateUpdate()
    {
        int level = GallaryCar.cur_car + 1;
        var record = Records.Read(Prefs, level);
        if (level == shownLevel && record == shownRecord) return;
        shownLevel = level;
        shownRecord = record;
        line!.Text = Records.Line(record);
    }
}
