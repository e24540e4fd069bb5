/*
 * Checks that a window is found by its exact title and asked to close by message, not cut off.
 * Each test starts a small Python X client on the shared virtual display, waits for its window,
 * and only then tries to close it. A new GUID in each title keeps windows left by other tests from
 * matching.
 */
using System.Diagnostics;
using TavrinDressUp.Tests.Support;

namespace TavrinDressUp.Tests;

[Collection(DisplayCollection.NAME)]
public class WindowCloserTests(XvfbDisplay xvfb)
{
    // A bare X client: it shows a window with the given title and exits with status 0 only when a
    // WM_PROTOCOLS / WM_DELETE_WINDOW client message arrives. With "plain" it never lists
    // WM_DELETE_WINDOW, like a program that must be killed rather than asked.
    private const string CLIENT = """
        import sys
        from Xlib import X, display
        d = display.Display()
        s = d.screen()
        w = s.root.create_window(10, 10, 120, 80, 0, s.root_depth, background_pixel=s.white_pixel)
        title = sys.argv[1]
        w.set_wm_name(title)
        w.change_property(d.intern_atom("_NET_WM_NAME"), d.intern_atom("UTF8_STRING"), 8, title.encode())
        protocols = d.intern_atom("WM_PROTOCOLS")
        delete = d.intern_atom("WM_DELETE_WINDOW")
        if sys.argv[2] == "polite":
            w.set_wm_protocols([delete])
        w.map()
        d.flush()
        while True:
            e = d.next_event()
            if e.type == X.ClientMessage and e.client_type == protocols and e.data[1][0] == delete:
                sys.exit(0)
        """;

    private static readonly TimeSpan patience = TimeSpan.FromSeconds(20);

    [Fact]
    public void ClosingSendsTheMessageAWindowManagerWould()
    {
        string title = "Closer " + Guid.NewGuid().ToString("N");
        using Process client = StartClient(title, "polite");

        string found = WindowCloser.WaitForWindow(xvfb.Display, title, patience);
        string closed = WindowCloser.Close(xvfb.Display, title);

        Assert.StartsWith("0x", found, StringComparison.Ordinal);
        Assert.Equal(found, closed);
        Assert.True(client.WaitForExit(patience), "the client never got the close message");
        // The client's only path to status 0 is the WM_DELETE_WINDOW message; one that was killed
        // or lost its connection would also end, but with another status.
        Assert.Equal(0, client.ExitCode);
    }

    [Fact]
    public void AWindowThatCannotBeAskedIsReportedAndLeftAlone()
    {
        string title = "Plain " + Guid.NewGuid().ToString("N");
        using Process client = StartClient(title, "plain");
        // The window must be up first, or Close would fail because it found no window and not
        // because the window cannot be asked.
        WindowCloser.WaitForWindow(xvfb.Display, title, patience);

        var e = Assert.Throws<InvalidOperationException>(() => WindowCloser.Close(xvfb.Display, title));

        // Close throws this same exception type when no title matches, as TitlesMatchExactly
        // shows, so the message has to tell the two cases apart.
        Assert.Contains("WM_DELETE_WINDOW", e.Message, StringComparison.Ordinal);
        Assert.False(client.HasExited);
        // The client loops until it gets a message it never will, and disposing a Process does not
        // end it.
        client.Kill();
    }

    [Fact]
    public void TitlesMatchExactly()
    {
        string title = "Exact " + Guid.NewGuid().ToString("N");
        using Process client = StartClient(title + " 2", "polite");
        // The wanted title is only the start of the shown one. Waiting for the longer title first
        // proves that the two failures below come from the match and not from a window that is
        // still missing.
        WindowCloser.WaitForWindow(xvfb.Display, title + " 2", patience);

        Assert.Throws<TimeoutException>(() => WindowCloser.WaitForWindow(xvfb.Display, title, TimeSpan.FromSeconds(0.5)));
        Assert.Throws<InvalidOperationException>(() => WindowCloser.Close(xvfb.Display, title));
        client.Kill();
    }

    private Process StartClient(string title, string manner)
    {
        // With -c, Python puts the arguments after the script from sys.argv[1] on, so the title
        // and the manner must stay in this order.
        var info = xvfb.StartInfo(File.Exists("/usr/bin/python3") ? "/usr/bin/python3" : "python3", "-c", CLIENT, title, manner);
        return Process.Start(info) ?? throw new InvalidOperationException("Cannot start python3.");
    }
}
