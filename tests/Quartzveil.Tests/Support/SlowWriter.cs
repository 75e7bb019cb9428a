using System.Text;

namespace Quartzveil.Tests;

/// <summary>A slow disk or terminal: each line takes a while, so the log's writer falls behind the game.</summary>
internal sealed class SlowWriter : TextWriter
{
    public override Encoding Encoding => Encoding.UTF8;

    public override void WriteLine(string? value) => Thread.Sleep(2);
}
