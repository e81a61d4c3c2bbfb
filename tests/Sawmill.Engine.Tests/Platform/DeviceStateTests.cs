/*
 * Checks how screen, display and permission state normalise odd input and when they raise their
 * change events. The tests drive the setters in sequence on one object, so later expectations
 * depend on the values and event counts left by earlier calls.
 */
using Sawmill.Engine.Platform;

namespace Sawmill.Engine.Tests.Platform;

/// <summary>The small mutable facts the window backend and the game share: screen, display settings, permissions.</summary>
public class DeviceStateTests
{
    [Fact]
    public void Safe_area_is_the_whole_window_until_insets_are_set()
    {
        var screen = new ScreenInfo(540, 960);

        Assert.Equal(ScreenInfo.DesktopDpi, screen.Dpi);
        Assert.Equal(new Rect(0, 0, 540, 960), screen.SafeArea);

        // The safe area's Y is the bottom inset, not the top one: x = 10, y = 40, width 540 - 10 -
        // 20 = 510, height 960 - 80 - 40 = 840.
        screen.SetSafeAreaInsets(new Insets(Left: 10, Top: 80, Right: 20, Bottom: 40));
        Assert.Equal(new Rect(10, 40, 510, 840), screen.SafeArea);

        screen.SetSize(100, 100);
        // A negative inset counts as zero, and insets larger than the window give a zero height
        // (100 - 200 becomes 0) instead of a negative one.
        screen.SetSafeAreaInsets(new Insets(-5, 200, 0, 0));
        Assert.Equal(new Rect(0, 0, 100, 0), screen.SafeArea);
    }

    [Fact]
    public void Screen_changed_fires_once_per_real_change()
    {
        var screen = new ScreenInfo(540, 960);
        var changes = 0;
        screen.Changed += _ => changes++;

        // These repeat the starting values, so a setter must compare before it raises the event.
        screen.SetSize(540, 960);
        screen.SetDpi(96);
        screen.SetSafeAreaInsets(Insets.None);
        Assert.Equal(0, changes);

        screen.SetSize(1080, 1920);
        screen.SetDpi(192);
        screen.SetSafeAreaInsets(new Insets(0, 44, 0, 34));
        Assert.Equal(3, changes);

        // A zero DPI falls back to the desktop value and a negative width becomes 0. Both differ
        // from the stored 192 and 1080, which brings the count from 3 to 5.
        screen.SetDpi(0);
        Assert.Equal(ScreenInfo.DesktopDpi, screen.Dpi);
        screen.SetSize(-1, 10);
        Assert.Equal(0, screen.Width);
        Assert.Equal(5, changes);
    }

    [Fact]
    public void Display_settings_default_to_the_platform_and_report_changes()
    {
        var settings = new DisplaySettings();
        var changes = 0;
        settings.Changed += _ => changes++;

        Assert.Equal(-1, settings.TargetFrameRate);
        Assert.Equal(SleepTimeout.SystemSetting, settings.SleepTimeout);
        Assert.True(settings.MultiTouchEnabled);

        settings.TargetFrameRate = 60;
        settings.TargetFrameRate = 60;
        settings.SleepTimeout = SleepTimeout.NeverSleep;
        settings.MultiTouchEnabled = false;
        Assert.Equal(3, changes);

        // Zero is stored as -1, a change from 60. The later -20 also normalises to -1, so it
        // raises nothing and the count stays at 4.
        settings.TargetFrameRate = 0;
        Assert.Equal(DisplaySettings.PlatformDefaultFrameRate, settings.TargetFrameRate);
        settings.TargetFrameRate = -20;
        Assert.Equal(4, changes);
    }

    [Fact]
    public void Desktop_grants_requested_permissions_unless_told_to_refuse()
    {
        var permissions = new Permissions();
        const string notifications = "android.permission.POST_NOTIFICATIONS";

        Assert.False(permissions.IsGranted(notifications));
        Assert.True(permissions.Request(notifications));
        Assert.True(permissions.IsGranted(notifications));

        permissions.Refuse(notifications);
        Assert.False(permissions.IsGranted(notifications));
        Assert.False(permissions.Request(notifications));
        // The refused request is recorded as well as the granted one.
        Assert.Equal([notifications, notifications], permissions.Requests);
    }
}
