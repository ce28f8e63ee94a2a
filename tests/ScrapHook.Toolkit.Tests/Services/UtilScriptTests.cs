/*
 * Exercises the static UtilScript helpers: tagged log lines, colour conversion, the file cache,
 * delayed callbacks, scene restart and quit, and the opening of addresses. Tests that touch the
 * engine create a ToolkitHost first, because the helpers take no engine and work on the one the
 * host set up. Game time is moved with Host.Step, so delays can be checked to the exact frame. A
 * test that provokes an error line announces it through ExpectError before the call.
 */
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Tests.Support;

namespace ScrapHook.Toolkit.Tests.Services;

public class UtilScriptTests
{
    [Fact]
    public void Log_lines_carry_the_tag_and_the_colour_markup()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("#Maintainer: z");

        UtilScript.Log("Global", "x");
        UtilScript.Log("Global", "x", new Color(0, 1, 0));
        UtilScript.Log("Ads", "y", new Color(0, 0, 1, 0.2f));
        UtilScript.LogError("Maintainer", "z");

        var lines = toolkit.Engine.Log.Lines;
        // Counted from the end, so lines logged while the host started do not shift the four under
        // test. The blue colour's alpha of 0.2 leaves no trace in the markup.
        Assert.Equal(new LogLine(LogLevel.Info, "#Global: x"), lines[^4]);
        Assert.Equal(new LogLine(LogLevel.Info, "<color=#00FF00>###Global: x</color>"), lines[^3]);
        Assert.Equal(new LogLine(LogLevel.Info, "<color=#0000FF>###Ads: y</color>"), lines[^2]);
        Assert.Equal(new LogLine(LogLevel.Error, "#Maintainer: z"), lines[^1]);
    }

    /// <summary>
    /// Each channel is a fraction of 255 that must come back as the same byte: 128 / 255 is about
    /// 0.50196 and has to give 80, not 7F. The value 1 keeps its leading zero as "01", and alpha is
    /// not written.
    /// </summary>
    [Theory]
    [InlineData(255, 128, 0, 10, "FF8000")]
    [InlineData(0, 0, 0, 255, "000000")]
    [InlineData(1, 171, 205, 0, "01ABCD")]
    public void ColorToHex_writes_red_green_blue_in_upper_case(int r, int g, int b, int a, string hex)
    {
        Assert.Equal(hex, UtilScript.ColorToHex(new Color(r / 255f, g / 255f, b / 255f, a / 255f)));
    }

    /// <summary>
    /// The pair 80 is 128, and 128 / 255 rounds to 0.502 at the three decimals compared. A fourth
    /// pair such as AA is accepted but ignored, so alpha stays exactly 1.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 1f, 0.502f, 0f)]
    [InlineData("ff8000", 1f, 0.502f, 0f)]
    [InlineData("00FF00AA", 0f, 1f, 0f)]
    public void HexToColor_reads_the_first_three_digit_pairs_as_an_opaque_colour(string hex, float r, float g, float b)
    {
        Color color = UtilScript.HexToColor(hex);

        Assert.Equal(r, color.r, 3);
        Assert.Equal(g, color.g, 3);
        Assert.Equal(b, color.b, 3);
        Assert.Equal(1f, color.a);
    }

    [Theory]
    [InlineData("#FF8000")]
    [InlineData("FF80")]
    [InlineData("GG8000")]
    [InlineData("")]
    public void HexToColor_of_bad_text_logs_and_gives_white(string hex)
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("HexToColor:");

        Assert.Equal(Color.White, UtilScript.HexToColor(hex));
        Assert.Single(toolkit.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Pure green counts as light while pure red and pure blue count as dark, so the channels must
    /// be weighted: a plain average would give all three the same 1/3. The alpha of 0.3 has no part
    /// in the answer.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, true)]
    [InlineData(0f, 0f, 1f, false)]
    [InlineData(1f, 1f, 1f, true)]
    [InlineData(1f, 0f, 0f, false)]
    [InlineData(0f, 0f, 0f, false)]
    public void ContrastColor_is_black_on_light_and_white_on_dark(float r, float g, float b, bool black)
    {
        Assert.Equal(black ? Color.Black : Color.White, UtilScript.ContrastColor(new Color(r, g, b, 0.3f)));
    }

    [Fact]
    public void The_cache_writes_reads_replaces_and_deletes_whole_files()
    {
        using var toolkit = new ToolkitHost();
        Assert.Equal(Path.Combine(toolkit.Host.DataPath, "CachedData"), UtilScript.CacheFolder);

        Assert.Null(UtilScript.CacheRead("avatar.png"));
        Assert.False(UtilScript.IsCached("avatar.png"));

        UtilScript.CacheCreate("avatar.png", [1, 2, 3]);
        Assert.Equal([1, 2, 3], UtilScript.CacheRead("avatar.png"));
        Assert.True(UtilScript.IsCached("avatar.png"));

        // The second content is shorter on purpose: a write that did not cut the old file would
        // read back as 9, 2, 3.
        UtilScript.CacheCreate("avatar.png", [9]);
        Assert.Equal([9], UtilScript.CacheRead("avatar.png"));

        UtilScript.CacheDelete("avatar.png");
        Assert.Null(UtilScript.CacheRead("avatar.png"));
        Assert.False(UtilScript.IsCached("avatar.png"));
        // Deleting a name that is already gone must pass without an exception.
        UtilScript.CacheDelete("avatar.png");
    }

    /// <summary>
    /// The rule is stricter than the path needs: "a..b" names a plain file but is refused for its
    /// two dots, and a backslash is refused also where the system treats it as an ordinary
    /// character.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("..")]
    [InlineData("../escape.bin")]
    [InlineData("..\\escape.bin")]
    [InlineData("sub/escape.bin")]
    [InlineData("a..b")]
    public void Cache_names_that_could_leave_the_folder_are_refused(string? name)
    {
        using var toolkit = new ToolkitHost();
        string outside = Path.Combine(toolkit.Host.DataPath, "escape.bin");
        // This is the file that "../escape.bin" would reach from the cache folder. Its single byte
        // 7 must survive both the create and the delete below.
        File.WriteAllBytes(outside, [7]);

        UtilScript.CacheCreate(name!, [1]);

        Assert.Null(UtilScript.CacheRead(name!));
        Assert.False(UtilScript.IsCached(name!));
        UtilScript.CacheDelete(name!);
        Assert.Equal([7], File.ReadAllBytes(outside));
        // The folder is absent even after CacheCreate, so the name is checked before anything is
        // made on disk.
        Assert.False(Directory.Exists(UtilScript.CacheFolder));
    }

    [Fact]
    public void A_rooted_cache_name_is_refused()
    {
        using var toolkit = new ToolkitHost();
        string target = Path.Combine(toolkit.Host.DataPath, "rooted.bin");

        // Path.Combine drops its first part when the second is rooted, so without a check this
        // name would write straight to the target and bypass the cache folder.
        UtilScript.CacheCreate(target, [1]);

        Assert.False(File.Exists(target));
        Assert.Null(UtilScript.CacheRead(target));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_reads_as_missing_without_throwing()
    {
        using var toolkit = new ToolkitHost();
        // A plain file at the folder's path makes creating the folder fail on every system, with
        // no need to change permissions.
        File.WriteAllBytes(UtilScript.CacheFolder, [0]);

        UtilScript.CacheCreate("a.bin", [1]);

        Assert.Null(UtilScript.CacheRead("a.bin"));
        Assert.False(UtilScript.IsCached("a.bin"));
        UtilScript.CacheDelete("a.bin");
    }

    [Fact]
    public void ChainMethod_runs_the_callbacks_after_the_added_up_delays()
    {
        using var toolkit = new ToolkitHost();
        var times = new List<float>();
        var time = toolkit.Engine.Time;

        UtilScript.ChainMethod([
            new ChainableMethod(1f, () => times.Add(time.GameTime)),
            new ChainableMethod(0f, () => times.Add(time.GameTime)),
            new ChainableMethod(2f, () => times.Add(time.GameTime)),
        ]);
        // Nothing may run inside the call itself; the callbacks wait for the steps.
        Assert.Empty(times);

        toolkit.Host.Step(16, 0.25f);

        // Each delay counts from the callback before it: 1, then 1 + 0 = 1, then 1 + 2 = 3. Steps
        // of 0.25 are exact in binary, so the times compare without a tolerance, and 16 of them
        // make 4 seconds, enough for the whole chain.
        Assert.Equal([1f, 1f, 3f], times);
    }

    [Fact]
    public void ChainMethod_follows_scaled_game_time()
    {
        using var toolkit = new ToolkitHost();
        int calls = 0;
        toolkit.Engine.Time.TimeScale = 0.5f;

        UtilScript.ChainMethod([new ChainableMethod(1f, () => calls++)]);
        // At half speed a step of 0.25 adds 0.125 of game time. Seven steps reach 0.875, still
        // short of the 1 second delay, and the eighth reaches it exactly.
        toolkit.Host.Step(7, 0.25f);
        Assert.Equal(0, calls);

        toolkit.Host.Step(1, 0.25f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_throwing_callback_ends_the_chain_and_is_logged()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("Routine failed: System.InvalidOperationException: boom");
        int later = 0;

        UtilScript.ChainMethod([
            new ChainableMethod(0.5f, () => throw new InvalidOperationException("boom")),
            new ChainableMethod(0.5f, () => later++),
        ]);
        // Eight steps make 2 seconds, twice the summed delays, so the second callback is missing
        // because the chain ended and not because its time had not come.
        toolkit.Host.Step(8, 0.25f);

        Assert.Equal(0, later);
        Assert.Contains(toolkit.Lines(LogLevel.Error), line => line.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void RestartGame_reloads_the_active_scene_and_QuitGame_asks_the_host_to_close()
    {
        using var toolkit = new ToolkitHost();
        int builds = 0;
        // The callback runs each time the scene is built, so the counter shows a reload that
        // leaves no other mark.
        toolkit.Host.WithScene(engine => { builds++; _ = new SceneObject(engine, "thing"); });
        toolkit.Host.Step();
        Assert.Equal(1, builds);

        UtilScript.RestartGame();
        toolkit.Host.Step();

        Assert.Equal(2, builds);
        // Checked before QuitGame, so the request seen afterwards cannot come from the restart.
        Assert.False(toolkit.Engine.IsQuitRequested);
        UtilScript.QuitGame();
        Assert.True(toolkit.Engine.IsQuitRequested);
    }

    [Fact]
    public void ClearRAM_logs_its_line()
    {
        using var toolkit = new ToolkitHost();

        UtilScript.ClearRAM();

        Assert.Contains("#UtilScript: Clearing RAM. Collecting Garbage, unloading unused assets",
            toolkit.Lines(LogLevel.Info));
    }

    [Fact]
    public void OpenURL_refuses_other_schemes_with_an_error_line()
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("Refused to open");

        UtilScript.OpenURL("file:///etc/passwd");

        Assert.Contains(toolkit.Lines(LogLevel.Error), line => line.StartsWith("#UtilScript: Refused to open",
            StringComparison.Ordinal));
    }

    /// <summary>
    /// The refused address is repeated in the log, where a line break inside it would make the rest
    /// look like an entry of its own.
    /// </summary>
    [Theory]
    [InlineData("javascript:x\nERROR forged line")]
    [InlineData("file:///x\r\n#Maintainer: forged")]
    [InlineData("ftp://x\u2028ERROR forged")]
    public void OpenURL_logs_a_refused_address_on_one_line(string url)
    {
        using var toolkit = new ToolkitHost();
        toolkit.Host.ExpectError("Refused to open");

        UtilScript.OpenURL(url);

        var line = Assert.Single(toolkit.Lines(LogLevel.Error));
        Assert.StartsWith("#UtilScript: Refused to open", line, StringComparison.Ordinal);
        // U+2028 is a line separator but not a control character to char.IsControl, so it has to
        // be named separately.
        Assert.DoesNotContain(line, c => char.IsControl(c) || c == '\u2028');
        // The text after the break must still be there: the address is flattened to one line, not
        // cut at the break.
        Assert.Contains("forged", line, StringComparison.Ordinal);
    }
}
