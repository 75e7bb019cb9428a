/*
 * Puts a fact's skip reason into the display name that xUnit builds for the test case, leaving the
 * rest to the base class.
 */
using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quartzveil.Tests;

/// <summary>A fact whose name, when it is skipped, ends with the reason (see <see cref="SkipSaysWhyDiscoverer"/>).</summary>
public sealed class SkipSaysWhyTestCase : XunitTestCase
{
    /// <summary>
    /// The runner needs a parameterless constructor to recreate a serialised case; the error flag
    /// stops other code compiling against it.
    /// </summary>
    [Obsolete("For the test runner's deserialisation only.", error: true)]
    public SkipSaysWhyTestCase()
    {
    }

    public SkipSaysWhyTestCase(IMessageSink diagnosticMessageSink, TestMethodDisplay display, TestMethodDisplayOptions displayOptions, ITestMethod testMethod)
        : base(diagnosticMessageSink, display, displayOptions, testMethod)
    {
    }

    protected override string GetDisplayName(IAttributeInfo factAttribute, string displayName)
    {
        var name = base.GetDisplayName(factAttribute, displayName);
        // With Skip "no display", a test named "Opens" becomes "Opens — no display"; a null or
        // empty Skip leaves the name alone.
        return factAttribute.GetNamedArgument<string>(nameof(FactAttribute.Skip)) is { Length: > 0 } why ? $"{name} — {why}" : name;
    }
}
