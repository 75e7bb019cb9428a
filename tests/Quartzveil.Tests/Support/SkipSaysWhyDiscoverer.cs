using Xunit.Abstractions;
using Xunit.Sdk;

namespace Quartzveil.Tests;

/// <summary>
/// Finds the facts of an attribute that may skip them (no display, no xdotool) as test cases that carry the
/// reason in their name when skipped: <c>dotnet test</c>'s usual output names a skipped test but not why, and a
/// window test that quietly never ran looks the same as one that passed.
/// </summary>
public sealed class SkipSaysWhyDiscoverer(IMessageSink diagnosticMessageSink) : FactDiscoverer(diagnosticMessageSink)
{
    protected override IXunitTestCase CreateTestCase(ITestFrameworkDiscoveryOptions discoveryOptions, ITestMethod testMethod, IAttributeInfo factAttribute) =>
        new SkipSaysWhyTestCase(DiagnosticMessageSink, discoveryOptions.MethodDisplayOrDefault(), discoveryOptions.MethodDisplayOptionsOrDefault(), testMethod);
}
