namespace Brookhaul.Core.Tests.App;

/// <summary>
/// The server the client's black-box tests talk to: the loopback stand-in by default, or a real server
/// process when <c>BROOKHAUL_TEST_SERVER</c> holds its address (loopback only). Tests that need to make the
/// server misbehave use <see cref="FakeBrookhaulServer"/> directly.
/// </summary>
public sealed class ServerUnderTest : IDisposable
{
    public const string EnvironmentVariable = "BROOKHAUL_TEST_SERVER";

    public ServerUnderTest()
    {
        var given = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(given) && Uri.TryCreate(given.TrimEnd('/') + "/", UriKind.Absolute, out var real) && real.IsLoopback)
            Address = real;
        else
        {
            Fake = new FakeBrookhaulServer();
            Address = Fake.Address;
        }
    }

    /// <summary>A real server already running at <paramref name="address"/>.</summary>
    public ServerUnderTest(Uri address) => Address = address;

    public Uri Address { get; }

    /// <summary>The stand-in when it is the one running, for looking inside; none against a real server.</summary>
    public FakeBrookhaulServer? Fake { get; }

    /// <summary>An account name no earlier run has taken (a real server keeps its accounts).</summary>
    public static string FreshName() => "t" + Guid.NewGuid().ToString("N")[..12];

    public void Dispose() => Fake?.Dispose();
}
