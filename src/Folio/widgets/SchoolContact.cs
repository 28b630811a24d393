using System.Numerics;
using Folio.Platform.Content;
using Folio.Platform.Scenes;
using Folio.Platform.UI;
using Folio.scenes;

namespace Folio.widgets;

/// <summary>The home screen's "Call the school" button; it hides itself unless the settings give a telephone number.</summary>
public static class SchoolContact
{
    public static PhoneCall Build(Transform menuArea, ContentLibrary content)
    {
        var obj = Ui.At(menuArea, "ContactSchool", new Vector2(1, 0), new Vector2(230, 60), new Vector2(-140, 50));
        Ui.Image(obj, content.Load<Sprite>("sprites/button_pill.png"), Ui.Green);
        Ui.Text(Ui.Fill(obj.Transform, "Label", 8), "Call the school", 22, Ui.White, bold: true);
        return obj.AddComponent(new PhoneCall());
    }
}
