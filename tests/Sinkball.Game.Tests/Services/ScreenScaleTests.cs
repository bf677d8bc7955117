/*
 * Checks the resolution requested when the app resumes on phone screens larger than the design
 * size, and that the desktop window is left alone. A recording display stands under the services
 * and keeps each request, while SetPaused plays the part of leaving and returning to the app.
 */
using Sinkball.Engine.Logging;
using Sinkball.Engine.Platform;
using Sinkball.Game.Services.AdMediation;

namespace Sinkball.Game.Tests.Services;

public sealed class ScreenScaleTests
{
    /// <summary>
    /// The shape of the screen is kept: 1080x2340 gives 2340 * 720 / 1080 = 1560 high, and the
    /// wider 1536x2048 keeps 1280 high and becomes 960 wide. Screens 720 wide or less ask for
    /// nothing.
    /// </summary>
    public static TheoryData<int, int, string> Phones => new()
    {
        // the phone's screen, then the resolutions asked for on three resumes ("" when none)
        { 1080, 1920, "721x1280 720x1280 721x1280" },
        { 1080, 2340, "721x1560 720x1560 721x1560" },
        { 1080, 2400, "721x1600 720x1600 721x1600" },
        { 1536, 2048, "961x1280 960x1280 961x1280" },
        { 750, 1334, "721x1280 720x1280 721x1280" },
        { 720, 1280, "" },
        { 720, 1520, "" },
        { 600, 1024, "" },
    };

    [Theory]
    [MemberData(nameof(Phones))]
    public void Each_resume_asks_a_large_phone_screen_for_the_design_resolution_alternating_by_one(int width, int height, string asked)
    {
        using var services = new ServicesHost();
        var display = new RecordingDisplay(width, height);
        services.Scene.Platform.Display = display;
        var behaviour = services.Start();
        services.Host.Step();

        // The width alternates between one pixel over and the exact value, so no two requests in a
        // row are the same.
        for (int i = 0; i < 3; i++)
        {
            services.Scene.SetPaused(true);
            services.Scene.SetPaused(false);
        }

        Assert.Equal(asked, string.Join(' ', display.Requests.Select(r => $"{r.Width}x{r.Height}")));
        Assert.All(display.Requests, r => Assert.True(r.FullScreen));
        // scaleWidth holds the width of the third request, such as 721, or stays 0 when none was
        // made.
        Assert.Equal(asked.Length == 0 ? 0 : int.Parse(asked.Split(' ')[2].Split('x')[0], System.Globalization.CultureInfo.InvariantCulture), behaviour.scaleWidth);

        // The pause handler passes every pause and resume to the ad mediation.
        Assert.Equal([true, false, true, false, true, false], Assert.IsType<HouseAdMediation>(services.Services.AdMediation).Pauses);
    }

    [Fact]
    public void On_the_desktop_the_request_is_logged_and_the_window_is_left_alone()
    {
        using var services = new ServicesHost();
        // A size that would be scaled on a phone, so the request is really made and then ignored.
        services.Host.Scene.Screen.Resize(1080, 1920);
        services.Start();
        services.Host.Step();

        services.Scene.SetPaused(true);
        services.Scene.SetPaused(false);

        Assert.Equal((1080, 1920), (services.Scene.Screen.Width, services.Scene.Screen.Height));
        Assert.Contains(services.Host.Log.Entries, e => e.Level == LogLevel.Info
            && e.Message.StartsWith("A 721x1280 full-screen resolution was asked for; ignored on the desktop", StringComparison.Ordinal));
    }
}
