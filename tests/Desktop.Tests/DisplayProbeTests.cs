/*
 * Checks how display names are parsed and when a display counts as present. The parsing test feeds
 * names straight to TryParseDisplay. The other test gives HasDisplay a temporary folder in place
 * of the real socket folders, then opens and closes Unix sockets there, so its answers do not
 * depend on the machine's own display.
 */
using System.Net.Sockets;
using Platform.RaylibBackend;

namespace Desktop.Tests;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(":0", true, "", 0)]
    [InlineData(":99.0", true, "", 99)]
    [InlineData("unix:3", true, "", 3)]
    [InlineData("localhost:10.0", true, "localhost", 10)]
    [InlineData("[::1]:2", true, "::1", 2)]
    [InlineData("", false, "", 0)]
    [InlineData("0", false, "", 0)]
    [InlineData(":", false, "", 0)]
    [InlineData(":x", false, "", 0)]
    [InlineData(":-1", false, "", 0)]
    [InlineData(":70000", false, "", 0)]
    public void ParsesDisplayNames(string display, bool ok, string host, int number)
    {
        Assert.Equal(ok, DisplayProbe.TryParseDisplay(display, out var h, out var n));
        // Host and number are compared for accepted names; in the refused rows those two columns
        // are just fillers.
        if (ok)
        {
            Assert.Equal((host, number), (h, n));
        }
    }

    [Fact]
    public void NeedsAServerThatAnswersNotJustAName()
    {
        var dir = Directory.CreateTempSubdirectory("bomblanes-x11-").FullName;
        try
        {
            var path = Path.Combine(dir, "X7");
            // Nothing listens yet, so an X name, no name at all and a Wayland name must each give
            // false.
            Assert.False(DisplayProbe.HasDisplay(":7", null, null, dir));
            Assert.False(DisplayProbe.HasDisplay(null, null, null, dir));
            Assert.False(DisplayProbe.HasDisplay(null, "wayland-0", dir, dir));

            using (var server = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified))
            {
                server.Bind(new UnixDomainSocketEndPoint(path));
                server.Listen();
                // Display 7 is looked up as "X7" in the folder, and the ".0" screen suffix does
                // not change that. Display 8 has no socket there, so one live server does not
                // vouch for another number.
                Assert.True(DisplayProbe.HasDisplay(":7.0", null, null, dir));
                Assert.False(DisplayProbe.HasDisplay(":8", null, null, dir));
            }

            // A socket file left behind by a server that died must not count.
            Assert.False(DisplayProbe.HasDisplay(":7", null, null, dir));

            using var wayland = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            wayland.Bind(new UnixDomainSocketEndPoint(Path.Combine(dir, "wayland-0")));
            wayland.Listen();
            Assert.True(DisplayProbe.HasDisplay(null, "wayland-0", dir, dir));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
