using System.Runtime.CompilerServices;
using Engine.Headless;

/// <summary><c>TOLLIPAN_TEST_LOG=1</c> prints every headless host's log lines while the tests run.</summary>
static class TestLog
{
    // The test assembly is the program here, so it is the one to set its hosts up before any test runs.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Switch() => HeadlessHost.EchoLog = Environment.GetEnvironmentVariable("TOLLIPAN_TEST_LOG") == "1";
}
