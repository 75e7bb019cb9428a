using Quartzveil.Engine;

namespace Quartzveil.Game;

/// <summary>Gives its object's text the Japanese wording and size when the system language is Japanese.</summary>
public class UILocalizerText : Component, IChecksContent
{
    public string textJapanese = "";
    public int fontSize_Ja;
    public TextLabel? txt;

    public override void OnStart()
    {
        txt = Object.Text;
        if (!Runtime.System.IsJapanese || txt is null) return;
        if (textJapanese.Length > 0) txt.Value = textJapanese;
        if (fontSize_Ja > 0) txt.Size = fontSize_Ja;
    }

    public void Check(ContentCheck check)
    {
        if (Object.Text is null) check.Problem("UILocalizerText needs a text on its object");
    }
}
