/*
 * Factories wrap a duration or a web request in an internal subtype; these only carry data, so the
 * waiting itself happens in whatever reads them.
 */
namespace Quartzveil.Engine;

/// <summary>What a waiting routine yields to suspend itself.</summary>
public abstract class Wait
{
    public static Wait Seconds(double seconds) => new SecondsWait(seconds);

    public static Wait Request(WebRequest request) => new RequestWait(request);

    internal sealed class SecondsWait(double seconds) : Wait
    {
        /// <summary>
        /// Kept exactly as given, zero and negative values included.
        /// </summary>
        public double Length { get; } = seconds;
    }

    internal sealed class RequestWait(WebRequest request) : Wait
    {
        public WebRequest Pending { get; } = request;
    }
}
