/*
 * Describes a pause as plain data: each factory wraps a duration, a frame count or a web request
 * in an internal subclass, without checking the value, so zero or negative numbers pass through
 * unchanged.
 */
namespace Quartzveil.Engine;

/// <summary>What a waiting routine yields to suspend itself.</summary>
public abstract class Wait
{
    /// <summary>
    /// One instance is shared by all callers, which works because Frames has no setter.
    /// </summary>
    public static readonly Wait NextFrame = new Frames(1);

    public static Wait Seconds(double seconds) => new SecondsWait(seconds);

    public static Wait ForFrames(int count) => new Frames(count);

    public static Wait Request(WebRequest request) => new RequestWait(request);

    internal sealed class SecondsWait(double seconds) : Wait
    {
        public double Length { get; } = seconds;
    }

    internal sealed class Frames(int count) : Wait
    {
        public int Count { get; } = count;
    }

    internal sealed class RequestWait(WebRequest request) : Wait
    {
        public WebRequest Pending { get; } = request;
    }
}
