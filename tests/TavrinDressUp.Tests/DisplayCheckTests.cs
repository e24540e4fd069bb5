/*
 * Checks how the game decides whether it has a display, and what it says when it has none.
 * FindProblem takes the environment as a lookup function, so most cases pass made-up variables and
 * expect either null or an exact sentence. Only the X server case needs the running server of the
 * fixture.
 */
using TavrinDressUp.Platform;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

[Collection(DisplayCollection.NAME)]
public class DisplayCheckTests(XvfbDisplay xvfb)
{
    // A display number no server here uses.
    private const string DEAD_DISPLAY = ":4711";

    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", null, "DISPLAY is not set")]
    [InlineData(DEAD_DISPLAY, null, "cannot connect to the X display ':4711'")]
    [InlineData(null, "wayland-no-such-socket", "DISPLAY is not set and the Wayland display 'wayland-no-such-socket' has no socket")]
    public void AMissingOrDeadDisplayIsNamed(string? display, string? wayland, string expected)
    {
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["XDG_RUNTIME_DIR"] = Path.GetTempPath(),
        };

        // Names missing from the dictionary come back as null, so the machine's real variables
        // cannot affect the result.
        string? problem = DisplayCheck.FindProblem(name => environment.GetValueOrDefault(name));

        Assert.Equal(expected, problem);
        string message = DisplayCheck.MessageFor(expected);
        Assert.StartsWith("Tavrin Dress Up needs a display to run", message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', message);
    }

    [Fact]
    public void ARunningXServerIsADisplay()
    {
        Assert.Null(DisplayCheck.FindProblem(name => name == "DISPLAY" ? xvfb.Display : null));
        // HasDisplay takes no lookup, so it depends on the DISPLAY of the test process itself.
        Assert.True(DisplayCheck.HasDisplay(), "the fixture points this process's DISPLAY at its server");
    }

    [Fact]
    public void AWaylandSocketIsADisplayWithoutX()
    {
        using var runtime = new TempFolder();
        // An empty ordinary file is enough here, so a Wayland display is recognised by its path
        // and not by connecting to it.
        File.WriteAllText(runtime.Combine("wayland-7"), "");
        var environment = new Dictionary<string, string?>
        {
            ["WAYLAND_DISPLAY"] = "wayland-7",
            ["XDG_RUNTIME_DIR"] = runtime.Path,
        };

        Assert.Null(DisplayCheck.FindProblem(name => environment.GetValueOrDefault(name)));
    }
}
