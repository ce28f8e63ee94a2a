/*
 * Checks that the game's texts exist in both languages and that switching language takes effect at
 * once and is remembered. Labels are searched across the whole engine, hidden ones included, and a
 * text containing three exclamation marks is taken as a key without an entry. Language holds the
 * current language and its entries as static state, so each test sets the language through its
 * host or by SwitchLanguage before reading them.
 */
using ScrapHook.Game.Content;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests.Presentation;

public class LanguageScreensTests
{
    private static UIManager Screens => UIManager.Instance ?? throw new InvalidOperationException("no UIManager");

    /// <summary>
    /// Fills a new list on each call, so objects made or reloaded since the last check are found
    /// too.
    /// </summary>
    private static List<T> All<T>(LevelHost level)
        where T : class
    {
        var found = new List<T>();
        level.Host.Engine.FindObjectsOfTypeAll(found);
        return found;
    }

    private static void AssertNoKeyShows(LevelHost level, string where)
    {
        foreach (var label in All<Text>(level))
        {
            Assert.False(label.Content.Contains("!!!", StringComparison.Ordinal),
                $"{where}: \"{label.Name}\" shows \"{label.Content}\" in \"{Language.currentLanguage}\"");
        }
    }

    /// <summary>
    /// Finds a label by its key rather than its content, so the lookup works in either language. It
    /// throws if no label carries the key and takes the first if several do.
    /// </summary>
    private static Text KeyedLabel(LevelHost level, string key) =>
        All<LanguageSetterText>(level).First(setter => setter.key == key).text!;

    [Theory]
    [InlineData("en")]
    [InlineData("tr")]
    public void Every_screen_and_panel_shows_only_texts_of_its_language(string code)
    {
        using var level = LevelHost.Start(LevelTableContent.Rows, language: code);
        level.Step(30);
        Assert.Equal(code, Language.currentLanguage);
        AssertNoKeyShows(level, "start screen");

        // Every panel on its own (hidden labels are checked too), then the fight with its hint and its end.
        SceneObject[] panels =
        [
            Screens.startPanel!, Screens.gamePlayPanel!, Screens.levelEndPanel!, Screens.levelCompletePanel!,
            Screens.levelFailPanel!, TutorialManager.Instance!.descPanel!, PauseController.Instance!.pausePanel!,
            PauseController.Instance.settingsView!,
        ];
        foreach (var panel in panels)
        {
            // Activating a panel and running one frame lets code that writes texts on showing do
            // its work before the check. Switching it off again keeps the next panel on its own.
            panel.SetActive(true);
            level.Step();
            AssertNoKeyShows(level, panel.Name);
            panel.SetActive(false);
        }
        // The loop has left each listed panel off, so the start panel is restored to give the
        // fight its usual starting point.
        Screens.startPanel!.SetActive(true);

        level.Game.StartLevel();
        level.StepSeconds(2f);
        // A blank hint would pass the key check that follows, so it must first be shown to have
        // text.
        Assert.NotEmpty(TutorialManager.Instance!.descText!.Content);
        AssertNoKeyShows(level, "fight");

        level.Game.StartLevelEnd();
        level.StepSeconds(3.2f);
        Assert.True(Screens.levelEndPanel!.ActiveInHierarchy);
        AssertNoKeyShows(level, "end of the fight");
    }

    [Fact]
    public void The_two_entry_files_have_the_same_keys()
    {
        using var level = LevelHost.Start();
        Language.SwitchLanguage("en");
        // The keys are copied into a list before the switch below changes the current entries.
        // Sorting both lists the same way makes a difference mean a missing key, not another order
        // in the file.
        var english = Language.currentEntrySheets.Keys.Order(StringComparer.Ordinal).ToList();
        Language.SwitchLanguage("tr");
        var turkish = Language.currentEntrySheets.Keys.Order(StringComparer.Ordinal).ToList();

        // Two empty sheets would compare as equal.
        Assert.NotEmpty(english);
        Assert.Equal(english, turkish);
    }

    [Fact]
    public void The_settings_switch_turns_every_label_and_the_banner_turkish_at_once_and_the_choice_outlives_a_restart()
    {
        // Both hosts share this folder, which is how the choice can outlive the first one. The
        // first is disposed before the second starts, and the second before the folder is deleted,
        // as its using ends with the try block.
        var data = Directory.CreateTempSubdirectory("scraphook-lang-restart-");
        try
        {
            using (var level = LevelHost.Start(dataPath: data.FullName))
            {
                level.Step(2);
                var play = KeyedLabel(level, "play");
                var fightOver = KeyedLabel(level, "fight_over");
                var shopRange = KeyedLabel(level, "shop_range");
                var soundState = Maintainer.Instance!.soundImage!.GetComponent<ToggleStateLabel>()!.label!;
                var banner = Screens.startPanel!.GetComponentInChildren<LanguageSetterImage>()!;
                var englishBanner = banner.sp;
                Assert.Equal(("PLAY", "Fight Over", "RANGE", "ON"), (play.Content, fightOver.Content, shopRange.Content, soundState.Content));
                // Makes sure one of the four labels is on a hidden screen, so the check after the
                // switch covers labels that are not being shown.
                Assert.False(fightOver.SceneObject.ActiveInHierarchy);

                var turkish = All<LanguageChoice>(level).Single(choice => choice.languageCode == "tr");
                turkish.GetComponent<Button>()!.OnClick.Invoke();

                // No frame has run since the click: the labels of the shown and the hidden screens changed with it.
                Assert.Equal(("OYNA", "Dövüş Bitti", "MENZİL", "AÇIK"), (play.Content, fightOver.Content, shopRange.Content, soundState.Content));
                // The banner carries its words in the picture, so the switch must exchange the
                // sprite, and the Image must show the new one.
                Assert.NotSame(englishBanner, banner.sp);
                Assert.Same(banner.sp, banner.GetComponent<Image>()!.Sprite);
                Assert.Equal("tr", Global.language);
                // A nearly opaque image marks the chosen language.
                Assert.True(turkish.image!.Color.a > 0.9f);
                level.Step();
                AssertNoKeyShows(level, "after the switch");
            }

            // Passing null leaves the language to what the folder has stored, so Turkish can only
            // come from the choice made before.
            using var restarted = LevelHost.Start(dataPath: data.FullName, language: null);
            restarted.Step(2);
            Assert.Equal(("tr", "OYNA"), (Language.currentLanguage, KeyedLabel(restarted, "play").Content));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }
}
