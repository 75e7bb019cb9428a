using Quartzveil.Engine;

namespace Quartzveil.Tests;

/// <summary>Stands in for a panel: writes down what its buttons report.</summary>
public sealed class ButtonTapLog : Component
{
    private static readonly FlowList heard = new();

    public static List<string> Heard => heard.Value;

    public void Ok() => Heard.Add("Ok");

    public void ButtonStopTapped() => Heard.Add("ButtonStopTapped");

    public void Open() => Heard.Add("Open");

    public void Show() => Heard.Add("Show");

    public void UpDownTapped(string d) => Heard.Add($"UpDownTapped({d})");
}
