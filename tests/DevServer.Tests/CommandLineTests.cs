/*
 * Checks how CommandLine.Parse turns arguments and environment values into options: loopback http
 * addresses are accepted, others give null options and an error, and what is left out falls back
 * to defaults.
 */
using System.Net;

namespace DevServer.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// A missing port gives 8002, but a written 80 is kept. Uri.Port reports 80 for both, so the
    /// parser has to tell them apart some other way.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:9000", "127.0.0.1", 9000)]
    [InlineData("http://localhost:9000/", "127.0.0.1", 9000)]
    [InlineData("http://[::1]:9000", "::1", 9000)]
    [InlineData("http://127.0.0.1", "127.0.0.1", 8002)]
    [InlineData("http://127.0.0.1:80", "127.0.0.1", 80)]
    public void LoopbackUrlsAreAccepted(string url, string address, int port)
    {
        var options = CommandLine.Parse(["--urls", url], _ => null, out _, out var error);

        Assert.Null(error);
        Assert.Equal(IPAddress.Parse(address), options!.Address);
        Assert.Equal(port, options.Port);
    }

    /// <summary>
    /// Refused in turn: every interface, a local network address, a host name, https, a path after
    /// the port, and a bare port without a scheme.
    /// </summary>
    [Theory]
    [InlineData("http://0.0.0.0:8002")]
    [InlineData("http://192.168.1.5:8002")]
    [InlineData("http://example.org:8002")]
    [InlineData("https://127.0.0.1:8002")]
    [InlineData("http://127.0.0.1:8002/api")]
    [InlineData("8002")]
    public void OtherUrlsAreRefused(string url)
    {
        var options = CommandLine.Parse(["--urls", url], _ => null, out _, out var error);

        Assert.Null(options);
        Assert.NotNull(error);
    }

    [Fact]
    public void DefaultsAndEnvironment()
    {
        // The environment is passed in as a lookup, so the test does not touch the real variables
        // of the process.
        var env = new Dictionary<string, string> { ["VG_SIGNATURE"] = "abc", ["VG_STORE_SECRET"] = "store key" };

        var options = CommandLine.Parse(["--data-dir", "somewhere"], name => env.GetValueOrDefault(name), out _, out _)!;

        Assert.Equal(IPAddress.Loopback, options.Address);
        Assert.Equal(DevServerOptions.DefaultPort, options.Port);
        Assert.Equal("abc", options.Signature);
        // A relative directory is made absolute against the current one.
        Assert.Equal(Path.GetFullPath("somewhere"), options.DataDirectory);
        Assert.Equal("store key", options.StoreReceiptSecret);
        Assert.Equal(DevServerOptions.DefaultSignature, CommandLine.Parse([], _ => null, out _, out _)!.Signature);
        Assert.Equal(DevServerOptions.DefaultStoreReceiptSecret, CommandLine.Parse([], _ => null, out _, out _)!.StoreReceiptSecret);
    }
}
