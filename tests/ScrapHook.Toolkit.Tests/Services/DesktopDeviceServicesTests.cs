/*
 * Covers the desktop versions of device services: vibration, the low-memory check and its event,
 * and a web request that reports success as a bool. Vibration is passed on through an InputState
 * shared with the service, from which the test takes the rumble request. The web tests use only
 * the loopback address, with a port nobody listens on or a small HttpListener that answers from a
 * background task.
 */
using System.Net;
using System.Net.Sockets;
using ScrapHook.Platform.Input;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Tests.Services;

public class DesktopDeviceServicesTests
{
    [Fact]
    public void Without_the_window_input_there_is_no_vibrator_and_with_it_vibrating_asks_the_gamepad_to_rumble()
    {
        var alone = new DesktopDeviceServices();
        // Without an input state there is nowhere to send the rumble, and the call must still
        // return quietly.
        alone.Vibrate(200);
        Assert.False(alone.HasVibrator);

        var input = new InputState();
        var devices = new DesktopDeviceServices(input);
        Assert.True(devices.HasVibrator);
        Assert.False(input.TakeGamepadRumble(out _, out _));

        devices.Vibrate(200);

        Assert.True(input.TakeGamepadRumble(out var seconds, out var strength));
        // The 200 milliseconds arrive as 0.2 seconds at full strength. Taking the request also
        // clears it, so the next take answers false.
        Assert.Equal((0.2f, 1f), (seconds, strength));
        Assert.False(input.TakeGamepadRumble(out _, out _));
    }

    /// <summary>
    /// With 8000 in total the limit is 800: a load of 7300 leaves 700, which is low, and 7000
    /// leaves 1000, which is not. A total of zero must not count as low.
    /// </summary>
    [Theory]
    [InlineData(8000L, 7300L, true)]
    [InlineData(8000L, 7000L, false)]
    [InlineData(8000L, 0L, false)]
    [InlineData(0L, 0L, false)]
    public void Memory_is_low_when_under_a_tenth_is_left(long total, long load, bool low)
    {
        Assert.Equal(low, DesktopDeviceServices.IsLow(total, load));
    }

    [Fact]
    public void The_low_memory_warning_reaches_its_subscribers()
    {
        var devices = new DesktopDeviceServices();
        int warnings = 0;
        devices.LowMemory += () => warnings++;

        devices.RaiseLowMemory();

        Assert.Equal(1, warnings);
    }

    [Theory]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    public async Task A_request_to_a_bad_address_answers_false_without_throwing(string? url)
    {
        Assert.False(await new DesktopDeviceServices().HttpGetAsync(url!));
    }

    [Fact]
    public async Task A_request_to_a_closed_port_answers_false_without_throwing()
    {
        // Bind and release a local port so nothing listens on it.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();

        Task<bool> request = new DesktopDeviceServices().HttpGetAsync($"http://127.0.0.1:{port}/");

        // The wait is limited to twice the service's own timeout, so a request that never ends
        // fails the test instead of blocking the run.
        Assert.False(await request.WaitAsync(DesktopDeviceServices.RequestTimeout * 2));
    }

    [Fact]
    public async Task A_request_answered_with_an_error_status_is_false_and_a_success_true()
    {
        using var server = new HttpListener();
        int port = FreePort();
        server.Prefixes.Add($"http://127.0.0.1:{port}/");
        server.Start();
        // GetContext blocks, so the server runs on another thread. It answers exactly two
        // requests, matching the two calls below; a third call would get no answer.
        var serving = Task.Run(() =>
        {
            for (int i = 0; i < 2; i++)
            {
                HttpListenerContext context = server.GetContext();
                context.Response.StatusCode = context.Request.Url!.AbsolutePath == "/ok" ? 204 : 500;
                context.Response.Close();
            }
        });
        var devices = new DesktopDeviceServices();

        Assert.True(await devices.HttpGetAsync($"http://127.0.0.1:{port}/ok"));
        Assert.False(await devices.HttpGetAsync($"http://127.0.0.1:{port}/fail"));
        // Waiting for the server task brings out any exception it threw, before the listener is
        // disposed.
        await serving;
    }

    /// <summary>
    /// Port 0 makes the system choose an unused port. It is released before returning so that
    /// HttpListener, which needs a definite port in its prefix, can bind it.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
