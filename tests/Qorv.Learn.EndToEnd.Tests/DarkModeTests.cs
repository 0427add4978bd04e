/*
 * Drives a headless client through the system settings page and compares the colours on live
 * windows with the expected dark or light values, and the stored themeMode number with the option
 * clicked. OpenSettings brings the page up and Choose clicks one option on it, so they are called
 * in that order; DarkScreenshots uses the same pair. AppTheme is static and outlives a client,
 * which is why the tests end by choosing or applying the light look. The tests share one server
 * and take only its port from the fixture.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>The "深色模式" switch: stored, applied at once to every live screen, kept across a restart, and no screen left with light colours.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class DarkModeTests
{
    private readonly ServerFixture _shared;

    public DarkModeTests(ServerFixture shared) => _shared = shared;

    /// <summary>
    /// Node names below this path are the option names passed to Choose, so "Dark" clicks
    /// "Canvas/Center/Group_2/DarkMode/Options/Dark".
    /// </summary>
    private const string Options = "Canvas/Center/Group_2/DarkMode/Options/";

    /// <summary>
    /// Expected values are written out here as bytes and not read from the theme, so a changed
    /// palette must be changed here too.
    /// </summary>
    private static readonly Color DarkBackground = Color.FromBytes(0x14, 0x15, 0x18);
    private static readonly Color LightBackground = Color.FromBytes(0xF5, 0xF7, 0xFA);
    private static readonly Color DarkText = Color.FromBytes(0xE8, 0xEA, 0xED);

    /// <summary>
    /// Needs a signed-in client. The wait ends when the window counts as open; two more frames then
    /// run before a caller clicks in it or reads its colours.
    /// </summary>
    internal static void OpenSettings(HeadlessClient c)
    {
        ScreenNavigation.Navigate(ScreenViewEnum.SystemSetting, true);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.SystemSetting), HeadlessClient.Timeout, "the system settings");
        c.Driver.RunFrames(2);
    }

    /// <summary>
    /// The settings window must already be open, because the click is addressed to a node inside
    /// it. The two frames let the new look reach the windows before a caller reads them.
    /// </summary>
    internal static void Choose(HeadlessClient c, string option)
    {
        c.Click(WinEnum.SystemSetting, Options + option);
        c.Driver.RunFrames(2);
    }

    /// <summary>
    /// Reads the Image on the window's root node. It works for a window covered by another one,
    /// such as the home page behind the settings, but a window that was not created, or a root
    /// without an Image, ends the test with a null reference.
    /// </summary>
    private static Color RootColor(HeadlessClient c, WinEnum id) => c.Ui.GetWindow((int)id)!.Root.GetComponent<Image>()!.Color;

    [Fact]
    public void Dark_is_applied_at_once_to_open_and_hidden_screens_stored_and_kept_across_a_restart()
    {
        using var c = SearchTests.SignedIn(_shared.Port);
        // The start must be light, or the change to dark below would prove nothing.
        Assert.False(AppTheme.IsDark);
        OpenSettings(c);
        Assert.Equal(LightBackground, RootColor(c, WinEnum.SystemSetting));

        Choose(c, "Dark");
        Assert.True(AppTheme.IsDark);
        Assert.Equal(ThemeMode.Dark, AppTheme.Mode);
        // The stored number is the chosen mode: 2 for dark here, 1 for light further down, and 0
        // for following the system.
        Assert.Equal(2, c.StoredState()!.themeMode);
        // the open page and the home page behind it, no rebuild
        Assert.Equal(DarkBackground, RootColor(c, WinEnum.SystemSetting));
        Assert.Equal(DarkBackground, RootColor(c, WinEnum.HomePage));
        Assert.Equal(DarkText, c.Ui.GetWindow((int)WinEnum.SystemSetting)!.Find("Canvas/Top/Title")!.GetComponent<Text>()!.Color);
        var chooser = c.Ui.GetWindow((int)WinEnum.SystemSetting)!.Find("Canvas/Center/Group_2/DarkMode")!.GetComponent<ThemeModeChooser>()!;
        // The two toggles are checked as a pair, since turning one on must turn the other off.
        Assert.True(chooser.dark!.isOn);
        Assert.False(chooser.light!.isOn);

        // a new run of the app starts dark, before its first window
        c.Restart();
        Assert.True(AppTheme.IsDark);
        // The restart leads back to the login window, so its colour shows the look before anyone
        // has signed in or opened the settings.
        Assert.Equal(DarkBackground, RootColor(c, WinEnum.Window_Login));
        // The same client object is handed in to sign in again, so the second switch runs on the
        // restarted app.
        SearchTests.SignedIn(0, c);
        OpenSettings(c);
        Choose(c, "Light");
        Assert.False(AppTheme.IsDark);
        Assert.Equal(1, c.StoredState()!.themeMode);
        Assert.Equal(LightBackground, RootColor(c, WinEnum.SystemSetting));
        Assert.Equal(LightBackground, RootColor(c, WinEnum.HomePage));
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_settings_folder_that_cannot_be_written_still_switches_the_look_and_says_it_was_not_kept()
    {
        using var c = SearchTests.SignedIn(_shared.Port);
        // Read while the settings file is still in place; its Port is compared at the end.
        var stored = c.StoredState()!;
        OpenSettings(c);
        // A folder where the settings file belongs: every write of it fails, as on a full disk or a read-only folder.
        var file = Path.Combine(c.DataDirectory, nameof(ApplicationState));
        // The file must move away first, since a directory cannot be created under the name of an
        // existing file. Its content is needed again afterwards.
        File.Move(file, file + ".kept");
        Directory.CreateDirectory(file);
        try
        {
            Choose(c, "Dark");
            Assert.True(AppTheme.IsDark);
            Assert.Equal(DarkBackground, RootColor(c, WinEnum.SystemSetting));
            // The tip is waited for, as it may come some frames after the click. The comparison
            // with true also covers a tip whose messageStr is still null, and StartsWith allows
            // more words after the fixed text.
            c.Driver.RunUntil(() => c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip) is { IsOpen: true } tip
                && tip.messageStr?.StartsWith(AppSettings.NotSavedText) == true, HeadlessClient.Timeout, "the tip that the look was not kept");
        }
        finally
        {
            // The directory goes first: File.Move fails while something stands at its target.
            // Delete without the recursive flag also demands that the directory is still empty, so
            // nothing may have been written into it.
            Directory.Delete(file);
            File.Move(file + ".kept", file);
        }
        // With the file back, the next choice must be stored as usual.
        Choose(c, "Light");
        Assert.Equal(1, c.StoredState()!.themeMode);
        // An unchanged port shows that the rest of the settings came through the failed write.
        Assert.Equal(stored.Port, c.StoredState()!.Port);
        // The failed write may be told to the user in a tip but must not appear among the logged
        // errors.
        Assert.Empty(c.Log.Errors);
    }

    [Theory]
    [InlineData("dark", true)]
    [InlineData("light", false)]
    public void Following_the_system_takes_the_desktops_look(string system, bool dark)
    {
        // Environment variables belong to the whole process, so the old value is kept for the
        // finally block. It may be null, and setting null removes the variable again.
        var before = Environment.GetEnvironmentVariable("QORV_SYSTEM_THEME");
        // Set before the client exists, so that its start already sees the simulated desktop look.
        Environment.SetEnvironmentVariable("QORV_SYSTEM_THEME", system);
        try
        {
            using var c = SearchTests.SignedIn(_shared.Port);
            OpenSettings(c);
            // Dark is chosen first so that the "light" case has something to change: the look goes
            // from dark to light. In the "dark" case IsDark stays true and only the mode moves to
            // FollowSystem.
            Choose(c, "Dark");
            Choose(c, "FollowSystem");
            Assert.Equal(ThemeMode.FollowSystem, AppTheme.Mode);
            Assert.Equal(dark, AppTheme.IsDark);
            // What is stored is the choice to follow, 0 in both cases, and not the look it led to.
            Assert.Equal(0, c.StoredState()!.themeMode);
        }
        finally
        {
            Environment.SetEnvironmentVariable("QORV_SYSTEM_THEME", before);
            AppTheme.Apply(ThemeMode.Light);
        }
    }

    // The light palette's page colours: in the dark look none of them may be left on a live node
    // (a template that wrote a light colour as a literal instead of naming it).
    private static readonly Dictionary<Color, string> LightTexts = new()
    {
        [Color.FromBytes(0x1F, 0x23, 0x29)] = "text",
        [Color.FromBytes(0x64, 0x6A, 0x73)] = "text-secondary",
        [Color.FromBytes(0x8F, 0x95, 0x9E)] = "text-tertiary",
    };

    /// <summary>
    /// Images are looked up here and texts in LightTexts, each by equality, so a shade one step
    /// away is not matched. The names serve the failure message.
    /// </summary>
    private static readonly Dictionary<Color, string> LightSurfaces = new()
    {
        [Color.FromBytes(0xF5, 0xF7, 0xFA)] = "background",
        [Color.FromBytes(0xE5, 0xE6, 0xEB)] = "divider",
        [Color.FromBytes(0xEA, 0xF0, 0xFF)] = "primary-soft",
        [Color.FromBytes(0xFF, 0xF7, 0xE8)] = "warning-soft",
        [Color.FromBytes(0xE8, 0xFF, 0xEA)] = "success-soft",
        [Color.FromBytes(0xFF, 0xEC, 0xE8)] = "danger-soft",
    };

    [Fact]
    public void In_the_dark_look_no_window_keeps_a_light_page_colour()
    {
        using var c = SearchTests.SignedIn(_shared.Port);
        OpenSettings(c);
        Choose(c, "Dark");
        try
        {
            // Findings are collected over the whole loop, so one run lists the offending nodes of
            // every window and not just the first.
            var failures = new List<string>();
            foreach (var id in Enum.GetValues<WinEnum>().Where(id => c.Ui.IsRegistered((int)id)))
            {
                // Remembered so that the home and settings pages, open before the loop reached
                // them, are not closed by it.
                var wasOpen = c.Ui.IsOpen((int)id);
                c.Ui.ShowWindow(id, true, WindowLayer.Top);
                c.Driver.RunFrames(30);
                var root = c.Ui.GetWindow((int)id)!.Root;
                foreach (var t in root.GetComponentsInChildren<Text>(true))
                    if (LightTexts.TryGetValue(Opaque(t.Color), out var name)) failures.Add($"{id}: {t.Node.GetPath()} text in light {name}");
                // A mostly transparent image is passed over: 0xF5F7FA at alpha 0.4 is ignored, at
                // alpha 0.8 it is reported as "background". Texts have no such limit.
                foreach (var i in root.GetComponentsInChildren<Image>(true))
                    if (i.Color.A > 0.5f && LightSurfaces.TryGetValue(Opaque(i.Color), out var name)) failures.Add($"{id}: {i.Node.GetPath()} in light {name}");
                if (!wasOpen) c.Ui.CloseWindow(id);
                c.Driver.RunFrames(2);
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            AppTheme.Apply(ThemeMode.Light);
        }
    }

    /// <summary>
    /// The tables are searched by full colour, alpha included, so a faded colour is made solid
    /// first: 0x1F2329 at alpha 0.6 is still found as "text".
    /// </summary>
    private static Color Opaque(Color c) => new(c.R, c.G, c.B, 1f);
}
