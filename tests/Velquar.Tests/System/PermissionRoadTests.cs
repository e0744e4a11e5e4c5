/*
 * Drives the headless app frame by frame with the location permission denied, and checks that it
 * stops on the prompt, stays there, and moves on once the permission is granted and focus returns.
 */
using Engine;
using Kovarin;
using Kovarin.Native;
using Kovarin.Scenes;
using Platform.Native;

namespace Velquar.Tests.SystemTests;

/// <summary>The start-up road with a permission the desktop refuses: it waits on the prompt until the player grants it.</summary>
public sealed class PermissionRoadTests : IDisposable
{
    private const string Location = "android.permission.ACCESS_COARSE_LOCATION";

    private readonly HeadlessRace _headless;

    /// <summary>
    /// The denial has to be in place before Load, because the start-up road meets the permission on
    /// its way.
    /// </summary>
    public PermissionRoadTests()
    {
        DesktopPermissions.Reset();
        DesktopPermissions.Deny(Location);
        Debug.ConsoleEnabled = false;
        _headless = new HeadlessRace(7, 3, RaceSettings.Difficulty.EASY, 1f / 60f, new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local));
        _headless.Load();
    }

    /// <summary>
    /// Permissions and the console switch are static, so they are put back for the tests that
    /// follow.
    /// </summary>
    public void Dispose()
    {
        _headless.Dispose();
        DesktopPermissions.Reset();
        Debug.ConsoleEnabled = true;
    }

    private MobileApp App => MobileApp.Find() ?? throw new InvalidOperationException("no screen flow");

    /// <summary>
    /// App throws while no screen flow exists, so the condition is held back until one is found.
    /// The last check is unguarded: if none ever appeared, it throws.
    /// </summary>
    private bool StepUntil(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (MobileApp.Find() is not null && done()) return true;
            _headless.Step();
        }
        return done();
    }

    [Fact]
    public void A_refused_location_holds_the_road_on_the_prompt_until_the_player_grants_it()
    {
        Assert.True(StepUntil(() => App.State == MobileAppState.PermissionPrompt, 600), "no prompt; the app is on " + App.State);
        Assert.Equal(NativePermission.PermissionTypes.Location, App.PermissionPrompt!.Permission);
        // Here a timeout is the success: 300 frames at 1/60 s are 5 s without leaving the prompt.
        Assert.False(StepUntil(() => App.State != MobileAppState.PermissionPrompt, 300), "left the prompt for " + App.State);

        // As after the system settings: the permission is granted and the window has the focus again.
        DesktopPermissions.Allow(Location);
        // Focus is dropped first so that gaining it is a real change, as on a return from another
        // window.
        _headless.Host.SetFocus(false);
        _headless.Host.SetFocus(true);

        Assert.True(StepUntil(() => App.State is MobileAppState.Players or MobileAppState.Lobby, 600), "stuck on " + App.State);
    }
}
