/*
 * Builds the game's whole screen interface in code and hands out the pieces that other code
 * updates. Build creates the canvas, then runs one builder per panel; each builder nests boxes,
 * labels and buttons through the small layout helpers at the end of the class and stores what is
 * needed later in a property. The order of builders matters twice: the top bar must exist before
 * the level-end panel, whose flying coin targets the money total, and the pause panel comes last
 * to lie on top. Only the top bar and start panel are left active. Buttons look up their manager
 * when clicked, so the screens can be built before a manager exists.
 */
using System.Globalization;
using System.Numerics;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Tweening;
using ScrapHook.Platform.UI;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Content;

/// <summary>
/// The game's screen canvas: a top bar with the level and the money total, the start panel (title, Play, the
/// settings toggles and a place for the shop), the in-fight panel (cars left), the level-end panel (money won, a
/// place for the ranking board, Next and Retry) and the complete and fail panels. Laid out for 1280x720 canvas
/// units; the canvas keeps the whole layout on screen at any window size, landscape or portrait.
/// </summary>
public sealed class GameScreens
{
    public static readonly Color TextColor = Color.White;
    public static readonly Color OutlineColor = new(0.05f, 0.08f, 0.2f, 0.7f);
    /// <summary>
    /// Also used as the background of the settings card on the start panel, so a change here
    /// recolours more than the pills.
    /// </summary>
    public static readonly Color PillColor = new(0.05f, 0.08f, 0.2f, 0.55f);
    public static readonly Color CardColor = new(0.07f, 0.1f, 0.22f, 0.85f);
    public static readonly Color MoneyColor = new(1f, 0.85f, 0.25f);
    public static readonly Color PlayColor = new(1f, 0.72f, 0.1f);
    public static readonly Color PlayTextColor = new(0.25f, 0.12f, 0f);
    public static readonly Color NextColor = new(0.3f, 0.8f, 0.35f);
    public static readonly Color RetryColor = new(0.25f, 0.55f, 0.95f);
    public static readonly Color ReplayColor = new(0.42f, 0.45f, 0.55f);
    public static readonly Color ToggleTextColor = new(0.1f, 0.12f, 0.25f);
    public static readonly Color QuitColor = new(0.85f, 0.3f, 0.28f);
    /// <summary>
    /// Faint on purpose: the slider's opaque fill lies over it, so the uncovered part reads as the
    /// empty range.
    /// </summary>
    public static readonly Color TrackColor = new(1f, 1f, 1f, 0.25f);
    public static readonly Color StickRingColor = new(1f, 1f, 1f, 0.22f);
    public static readonly Color StickKnobColor = new(1f, 1f, 1f, 0.75f);
    /// <summary>
    /// Nearly opaque, against 0.85 for CardColor, because the pause card can open over another
    /// panel's card and text.
    /// </summary>
    public static readonly Color PauseCardColor = new(0.07f, 0.1f, 0.22f, 0.96f);
    public static readonly Color WonTitleColor = new(0.55f, 1f, 0.45f);
    public static readonly Color LostTitleColor = new(1f, 0.5f, 0.42f);
    public static readonly Color WonCardColor = new(0.06f, 0.22f, 0.12f, 0.88f);
    public static readonly Color LostCardColor = new(0.26f, 0.07f, 0.08f, 0.88f);

    /// <summary>The title banner's picture among each language's pictures.</summary>
    public const string TitleBannerPicture = "title_banner";

    /// <summary>Size of the ranking board's place on the level-end panel: six rows of the board with their gaps.</summary>
    public static readonly Vector2 BoardSize = new(560f, 424f);

    /// <summary>
    /// Takes only the canvas. The panel and label properties stay null until their builder has run,
    /// so instances come from Build and a builder must not read a property that a later builder
    /// sets.
    /// </summary>
    private GameScreens(Canvas canvas) => Canvas = canvas;

    public Canvas Canvas { get; }

    public SceneObject StartPanel { get; private set; } = null!;

    public SceneObject GamePlayPanel { get; private set; } = null!;

    public SceneObject LevelEndPanel { get; private set; } = null!;

    public SceneObject LevelCompletePanel { get; private set; } = null!;

    public SceneObject LevelFailPanel { get; private set; } = null!;

    /// <summary>
    /// Index 0 is the label in the top bar and index 1 the one on the level-end card. Both show the
    /// level, so code that changes it should write to each entry. The array is empty until the last
    /// step of Build.
    /// </summary>
    public Text[] LevelTexts { get; private set; } = [];

    public Text TotalMoneyText { get; private set; } = null!;

    /// <summary>
    /// Starts as "$0", set while the level-end panel is built.
    /// </summary>
    public Text MoneyToAddText { get; private set; } = null!;

    /// <summary>The coin beside the money won; its copies fly to the money total.</summary>
    public UIMover MoneyCoins { get; private set; } = null!;

    public Text LeftCarsText { get; private set; } = null!;

    /// <summary>Where the shop's cards go: the lower part of the start panel.</summary>
    public Transform ShopPlace { get; private set; } = null!;

    /// <summary>Where the ranking board's rows go on the level-end panel.</summary>
    public Transform BoardPlace { get; private set; } = null!;

    /// <summary>The tutorial hint's panel, closed (y-scale 0) until a hint opens it.</summary>
    public SceneObject TutorialPanel { get; private set; } = null!;

    public Text TutorialText { get; private set; } = null!;

    /// <summary>
    /// The toggle's background, which also carries its state: the ON/OFF caption is derived from
    /// this image's opacity, so changing its alpha changes what the player reads.
    /// </summary>
    public Image SoundToggleImage { get; private set; } = null!;

    public Image VibrationToggleImage { get; private set; } = null!;

    public Button PlayButton { get; private set; } = null!;

    public Button NextButton { get; private set; } = null!;

    public Button RetryButton { get; private set; } = null!;

    /// <summary>Saves the fight just played into the data folder; shown where the run is recorded.</summary>
    public Button SaveReplayButton { get; private set; } = null!;

    /// <summary>The fight's result title on the level-end panel, and its card: both change with a win or a loss.</summary>
    public Text EndTitleText { get; private set; } = null!;

    public Image EndCardImage { get; private set; } = null!;

    /// <summary>The pause panel over everything else; its menu and its settings are shown one at a time.</summary>
    public SceneObject PausePanel { get; private set; } = null!;

    public SceneObject PauseMenu { get; private set; } = null!;

    public SceneObject PauseSettings { get; private set; } = null!;

    public Button ResumeButton { get; private set; } = null!;

    public Button PauseSettingsButton { get; private set; } = null!;

    public Button QuitButton { get; private set; } = null!;

    public Button BackButton { get; private set; } = null!;

    /// <summary>
    /// Builds the canvas and its panels. The buttons call the level's managers as found when clicked; the start
    /// panel hides itself when Play is clicked.
    /// </summary>
    public static GameScreens Build(Engine engine)
    {
        var canvasObject = new SceneObject(engine, "ScreenCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        canvas.MatchWidthOrHeight = 1f;
        canvasObject.AddComponent<CanvasShapeMatch>().canvas = canvas;

        var screens = new GameScreens(canvas);
        var root = canvasObject.Transform;
        // Must run before BuildLevelEndPanel, which reads TotalMoneyText to aim the coin. As the
        // first child it also lies beneath the panels added after it.
        var topLevel = screens.BuildTopBar(root);
        screens.BuildStartPanel(root);
        screens.BuildGamePlayPanel(root);
        var endLevel = screens.BuildLevelEndPanel(root);
        // The two result panels share one builder and differ only in name, language keys, colour
        // and click action. Their buttons are not exposed as properties; only the panel object is
        // returned.
        screens.LevelCompletePanel = ResultPanel(root, "LevelCompletePanel", "level_complete", "next", NextColor, NextLevel);
        screens.LevelFailPanel = ResultPanel(root, "LevelFailPanel", "level_failed", "retry", RetryColor, RetryLevel);
        screens.BuildPausePanel(root);
        // Each of the two builders returns its level label instead of storing it, so the array can
        // be filled here once both exist.
        screens.LevelTexts = [topLevel, endLevel];
        return screens;
    }

    /// <summary>
    /// The instance is read at each click, so a manager created after the canvas, or replaced
    /// later, is still found. With no manager the click does nothing.
    /// </summary>
    private static void NextLevel() => GameManager.Instance?.NextLevel();

    private static void RetryLevel() => GameManager.Instance?.RetryLevel();

    /// <summary>
    /// Positions count upwards and to the right from the anchor, so a top corner needs a negative y
    /// to move inwards. The right-hand pill mirrors the left one with x -24. Returns the level
    /// label and stores the money label itself.
    /// </summary>
    private Text BuildTopBar(Transform root)
    {
        var bar = Stretched(root, "TopBar");
        var levelPill = Pill(bar, "LevelPill", new Vector2(0f, 1f), new Vector2(220f, 64f), new Vector2(24f, -20f));
        var level = Label(levelPill, "LevelText", 34f, TextColor);
        var moneyPill = Pill(bar, "MoneyPill", new Vector2(1f, 1f), new Vector2(240f, 64f), new Vector2(-24f, -20f));
        TotalMoneyText = Label(moneyPill, "TotalMoneyText", 36f, MoneyColor);
        return level;
    }

    private void BuildStartPanel(Transform root)
    {
        var panel = Stretched(root, "StartPanel");
        StartPanel = panel.SceneObject;

        // The title banner is a picture per language (the game's name over a ribbon in the player's language).
        var title = Box(panel, "Title", new Vector2(0.5f, 1f), new Vector2(640f, 110f), new Vector2(0f, -8f));
        var banner = title.SceneObject.AddComponent<Image>();
        banner.PreserveAspect = true;
        // Decoration only: without this the picture could take presses meant for something beneath
        // it.
        banner.RaycastTarget = false;
        banner.Color = Color.White;
        var bannerSetter = title.SceneObject.AddComponent<LanguageSetterImage>();
        // The key has to be in place before Set is called, since Set has only the key to tell
        // which picture is wanted.
        bannerSetter.key = TitleBannerPicture;
        bannerSetter.Set();
        // Sits directly under the banner: that starts 8 units below the top and is 110 high, so it
        // ends at 118.
        var subtitle = Box(panel, "Subtitle", new Vector2(0.5f, 1f), new Vector2(700f, 36f), new Vector2(0f, -118f));
        Keyed(Label(subtitle, "SubtitleText", 26f, TextColor), "tagline");

        // Spans 246 to 330 units above the bottom edge, which leaves the strip beneath it free for
        // the shop's cards.
        PlayButton = ButtonBox(panel, "PlayButton", new Vector2(0.5f, 0f), new Vector2(320f, 84f), new Vector2(0f, 246f),
            PlayColor, "play", 50f, PlayTextColor);
        // A local copy, so the click handler keeps hold of this panel object and not of the whole
        // GameScreens.
        var startPanel = StartPanel;
        PlayButton.OnClick.AddListener(() =>
        {
            // The panel is hidden before the level starts and whether or not a manager is found,
            // so a second click cannot reach the button while the level is starting.
            startPanel.SetActive(false);
            GameManager.Instance?.StartLevel();
        });
        AddKeyShortcut(PlayButton);

        BuildSettings(panel);
        // Covers the whole panel but has no image of its own. Being added last, it puts the cards
        // placed in it above the banner, Play button and settings.
        ShopPlace = Stretched(panel, "ShopPlace");
    }

    // The sound and vibration toggles (their images are painted by the app services, opaque on, faint off), the
    // language, then the desktop's own settings.
    private void BuildSettings(Transform panel)
    {
        // The rows below are placed by hand from the card's top edge. The last block starts at 374
        // and is 154 high, so it ends at 528 inside the 536-unit card; a new or taller row means
        // moving the later ones and growing the card.
        var card = Box(panel, "SettingsPanel", new Vector2(1f, 1f), new Vector2(236f, 536f), new Vector2(-24f, -100f));
        var background = card.SceneObject.AddComponent<Image>();
        background.Color = PillColor;
        background.CornerRadius = 16f;
        background.RaycastTarget = false;
        var caption = Box(card, "SettingsTitle", new Vector2(0.5f, 1f), new Vector2(220f, 40f), new Vector2(0f, -6f));
        Keyed(Label(caption, "SettingsTitleText", 26f, TextColor), "settings");

        var toggleSize = new Vector2(216f, 48f);
        SoundToggleImage = Toggle(card, "SoundToggle", "sound", new Vector2(0f, -50f), toggleSize, SwitchSound);
        VibrationToggleImage = Toggle(card, "VibrationToggle", "vibration", new Vector2(0f, -104f), toggleSize, SwitchVibrate);
        BuildLanguageSwitch(card, new Vector2(0f, -158f));
        FullScreenToggle(card, new Vector2(0f, -212f), toggleSize);
        VolumeRow(card, new Vector2(0f, -266f), 216f, 20f, music: false);
        VolumeRow(card, new Vector2(0f, -318f), 216f, 20f, music: true);
        KeysBlock(card, new Vector2(0f, -374f), new Vector2(216f, 154f), 22f);
    }

    // Fullscreen on or off: the same toggle look as the sound switch, its image painted from the engine's request.
    private static void FullScreenToggle(Transform parent, Vector2 position, Vector2 size)
    {
        // No click action is passed, because the FullScreenSetting added below receives the button
        // and image. GetComponent works here since Toggle puts the button on the same object as
        // the image it returns.
        var image = Toggle(parent, "FullScreenToggle", ScreenTexts.FullScreen, position, size, null);
        var setting = image.SceneObject.AddComponent<FullScreenSetting>();
        setting.button = image.GetComponent<Button>();
        setting.image = image;
    }

    // A caption and the volume (or music) slider: a faint track, a filled part up to the level, and a round handle.
    private static void VolumeRow(Transform parent, Vector2 position, float width, float fontSize, bool music)
    {
        // Anchored to the parent's top centre and 48 units high, so the same row fits the narrow
        // settings card (216 wide) and the pause card (440 wide); only width, offset and font size
        // differ.
        var row = Box(parent, music ? "MusicRow" : "VolumeRow", new Vector2(0.5f, 1f), new Vector2(width, 48f), position);
        var captionBox = RectTransform.Create("Caption", row);
        // The caption takes the left 46 percent and the slider the rest. In a 216-unit row that is
        // about 99 units, less 4 at the left and 6 at the right.
        captionBox.Stretch(Vector2.Zero, new Vector2(0.46f, 1f), new Vector2(4f, 0f), new Vector2(-6f, 0f));
        var caption = Keyed(Label(captionBox.Transform, "CaptionText", fontSize, TextColor), music ? ScreenTexts.Music : ScreenTexts.Volume);
        caption.Alignment = TextAnchor.MiddleLeft;

        var track = RectTransform.Create(music ? "MusicSlider" : "VolumeSlider", row);
        track.Stretch(new Vector2(0.46f, 0f), Vector2.One, new Vector2(0f, 8f), new Vector2(-12f, -8f));
        var hit = track.SceneObject.AddComponent<Image>();
        // Invisible, yet it keeps its raycast setting while the bar, fill and handle turn theirs
        // off. Presses therefore land on the slider's own object over its full height of 32 units
        // (48 less 8 at each end), not just on the thin bar.
        hit.Color = new Color(1f, 1f, 1f, 0f);
        var bar = RectTransform.Create("Track", track.Transform);
        // Both vertical anchors are at the middle, so the offsets of -5 and 5 alone give the
        // height: 10 units, with a corner radius of 5 for fully round ends.
        bar.Stretch(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, -5f), new Vector2(0f, 5f));
        var barImage = bar.SceneObject.AddComponent<Image>();
        barImage.Color = TrackColor;
        barImage.CornerRadius = 5f;
        barImage.RaycastTarget = false;
        var fill = RectTransform.Create("Fill", bar.Transform);
        // Always stretched over the full bar. The horizontal fill type decides how much of it is
        // drawn, so the level is changed through the fill and not by resizing the rectangle.
        fill.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = PlayColor;
        fillImage.CornerRadius = 5f;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.RaycastTarget = false;
        var handle = RectTransform.Create("Handle", track.Transform);
        // Starts at the right end of the track, centred on it; the slider is given this rectangle
        // below to move it. The radius of 13 is half the size, which makes it a circle.
        handle.Place(new Vector2(1f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(26f, 26f), Vector2.Zero);
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Color = Color.White;
        handleImage.CornerRadius = 13f;
        handleImage.RaycastTarget = false;

        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Fill = fillImage;
        slider.Handle = handle;
        var setting = track.SceneObject.AddComponent<VolumeSetting>();
        // The same component serves both rows, and the music flag tells it which of the two levels
        // this slider stands for.
        setting.slider = slider;
        setting.music = music;
    }

    // The keys of the desktop game, one line each under a caption.
    private static void KeysBlock(Transform parent, Vector2 position, Vector2 size, float lineHeight)
    {
        // The line heights must add up to the given size. At width 216 the steering line counts
        // three times, so 4 + 3 = 7 lines of 22 give 154; at width 440 it counts twice, so 6 lines
        // of 26 give 156. Both callers pass exactly these heights, so adding a key means enlarging
        // them.
        var block = Box(parent, "Keys", new Vector2(0.5f, 1f), size, position);
        string[] keys = [ScreenTexts.KeysTitle, ScreenTexts.KeySteer, ScreenTexts.KeyPause, ScreenTexts.KeyFullScreen, ScreenTexts.KeyConfirm];
        var lineSize = new Vector2(size.X, lineHeight);
        // Distance from the block's top to the next line. It grows by each line's real height,
        // since the lines are not equally tall.
        var top = 0f;
        for (var i = 0; i < keys.Length; i++)
        {
            // The steering line is the long one: it wraps, over three lines in a narrow block.
            var height = i == 1 ? lineHeight * (size.X < 300f ? 3f : 2f) : lineHeight;
            var line = Box(block, "KeyLine" + i.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1f),
                lineSize with { Y = height }, new Vector2(0f, -top));
            // The font is 72 percent of the line height, for example 15.84 in a 22-unit line,
            // leaving room between lines.
            var text = Keyed(Label(line, "KeyText", lineHeight * 0.72f, TextColor), keys[i]);
            text.Alignment = TextAnchor.MiddleLeft;
            text.WordWrap = i == 1;
            // Label makes text bold by default, so this keeps the caption at index 0 bold and
            // turns the key lines back to normal weight.
            text.Bold = i == 0;
            text.OutlineWidth = 1.5f;
            top += height;
        }
    }

    // The language row: a caption and one segment per language, the current one opaque; a click switches at once.
    private static void BuildLanguageSwitch(Transform card, Vector2 position)
    {
        var row = Box(card, "LanguageSwitch", new Vector2(0.5f, 1f), new Vector2(216f, 48f), position);
        var captionBox = RectTransform.Create("Caption", row);
        captionBox.Stretch(Vector2.Zero, new Vector2(0.46f, 1f), new Vector2(4f, 0f), new Vector2(-8f, 0f));
        var caption = Keyed(Label(captionBox.Transform, "CaptionText", 22f, TextColor), "language");
        caption.Alignment = TextAnchor.MiddleLeft;

        // Each code is used three times: in the object's name, in the caption's text key
        // ("lang_en", "lang_tr") and as the code the segment selects. A new language needs its
        // caption text as well as an entry here.
        string[] codes = ["en", "tr"];
        for (var i = 0; i < codes.Length; i++)
        {
            var segment = RectTransform.Create("Language_" + codes[i], row);
            // Two segments fill the row exactly: the first runs from 0.48 to 0.74 and the second
            // from 0.74 to 1. A third would start at the row's right edge, so adding one means
            // narrowing the share of 0.26. The 2-unit offsets leave a 4-unit gap between
            // neighbours.
            var left = 0.48f + (0.26f * i);
            segment.Stretch(new Vector2(left, 0f), new Vector2(left + 0.26f, 1f), new Vector2(2f, 0f), new Vector2(-2f, 0f));
            var image = segment.SceneObject.AddComponent<Image>();
            image.CornerRadius = 12f;
            var button = segment.SceneObject.AddComponent<Button>();
            button.TargetGraphic = image;
            segment.SceneObject.AddComponent<ButtonClickSound>();
            var label = Keyed(Label(segment.Transform, "CodeText", 22f, ToggleTextColor), "lang_" + codes[i]);
            label.OutlineWidth = 0f;
            var choice = segment.SceneObject.AddComponent<LanguageChoice>();
            // The code and image are assigned before Set is called, as Set works on this
            // component's own fields. The image gets no colour in this method; its opacity is what
            // marks the current language.
            choice.languageCode = codes[i];
            choice.image = image;
            choice.Set();
            button.OnClick.AddListener(choice.Choose);
        }
    }

    private static void SwitchSound() => Maintainer.Instance?.SwitchSound();

    private static void SwitchVibrate() => Maintainer.Instance?.SwitchVibrate();

    // A switch with a caption and an ON/OFF state read from its image's opacity; without a click action the caller
    // wires the button.
    private static Image Toggle(Transform card, string name, string captionKey, Vector2 position, Vector2 size, Action? onClick)
    {
        var rect = Box(card, name, new Vector2(0.5f, 1f), size, position);
        // No colour is set here. Whoever owns the setting paints the image, and the state label
        // follows its opacity, so look and wording cannot disagree.
        var image = rect.SceneObject.AddComponent<Image>();
        image.CornerRadius = 12f;
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }
        rect.SceneObject.AddComponent<ButtonClickSound>();

        var captionBox = RectTransform.Create("Caption", rect);
        captionBox.Stretch(Vector2.Zero, new Vector2(0.56f, 1f), new Vector2(14f, 0f), Vector2.Zero);
        var captionText = Keyed(Label(captionBox.Transform, "CaptionText", 24f, ToggleTextColor), captionKey);
        captionText.Alignment = TextAnchor.MiddleLeft;
        // The caption is dark on a light button, so the dark outline that Label adds for white
        // text is removed.
        captionText.OutlineWidth = 0f;

        var stateBox = RectTransform.Create("State", rect);
        stateBox.Stretch(new Vector2(0.56f, 0f), Vector2.One, new Vector2(4f, 0f), new Vector2(-10f, 0f));
        var stateText = Label(stateBox.Transform, "StateText", 22f, ToggleTextColor);
        stateText.Alignment = TextAnchor.MiddleRight;
        stateText.OutlineWidth = 0f;
        // Gets the image to read and the label to write, so code that switches the setting only
        // has to repaint the image.
        var state = rect.SceneObject.AddComponent<ToggleStateLabel>();
        state.toggleImage = image;
        state.label = stateText;
        return image;
    }

    private void BuildGamePlayPanel(Transform root)
    {
        var panel = Stretched(root, "GamePlayPanel");
        GamePlayPanel = panel.SceneObject;
        // Built first, so the pill, hint and tutorial added afterwards lie above the stick.
        BuildStick(panel);
        var pill = Pill(panel, "CarsLeftPill", new Vector2(0.5f, 1f), new Vector2(240f, 64f), new Vector2(0f, -20f));
        LeftCarsText = Label(pill, "LeftCarsText", 34f, TextColor);
        var hint = Box(panel, "SteerHint", new Vector2(0.5f, 0f), new Vector2(900f, 36f), new Vector2(0f, 24f));
        var hintText = Keyed(Label(hint, "SteerHintText", 24f, TextColor), "steer_hint");
        hintText.Color = new Color(1f, 1f, 1f, 0.8f);

        // Spans 76 to 152 units above the bottom, clear of the steering hint, which takes 24 to
        // 60.
        var tutorial = Box(panel, "TutorialPanel", new Vector2(0.5f, 0f), new Vector2(720f, 76f), new Vector2(0f, 76f));
        var tutorialImage = tutorial.SceneObject.AddComponent<Image>();
        tutorialImage.Color = Color.White;
        tutorialImage.CornerRadius = 20f;
        tutorialImage.RaycastTarget = false;
        // Flattened rather than deactivated: the object stays active and can be opened by scaling
        // y back to 1.
        tutorial.LocalScale = new Vector3(1f, 0f, 1f);
        TutorialPanel = tutorial.SceneObject;
        TutorialText = Label(tutorial, "TutorialText", 30f, ToggleTextColor);
        // Added without a key, unlike labels that go through Keyed, because the text depends on
        // which hint is shown.
        TutorialText.SceneObject.AddComponent<LanguageSetterText>();
        TutorialText.OutlineWidth = 0f;
        TutorialText.WordWrap = true;
        // Done after the contents are in place; the panel stays hidden until other code activates
        // it.
        GamePlayPanel.SetActive(false);
    }

    // Under everything else on the fight panel: the floating stick's ring and knob, placed each frame by the view.
    private void BuildStick(Transform panel)
    {
        var layer = Stretched(panel, "StickLayer");
        var view = layer.SceneObject.AddComponent<StickView>();
        // Canvas is set by the constructor, so it is already available to any builder.
        view.canvas = Canvas;
        view.ring = StickPart(layer, "StickRing", StickRingColor);
        view.knob = StickPart(layer, "StickKnob", StickKnobColor);
    }

    private static RectTransform StickPart(Transform layer, string name, Color color)
    {
        var part = RectTransform.Create(name, layer);
        // Anchored to the layer's bottom-left corner with a centred pivot, so a position assigned
        // later is the centre of the part measured from that corner. A radius of 90 on a 180-unit
        // square gives a circle.
        part.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(180f, 180f), Vector2.Zero);
        var image = part.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 90f;
        image.RaycastTarget = false;
        // Hidden at first, so no stick shows in the corner before the view has placed it.
        part.SceneObject.SetActive(false);
        return part;
    }

    private Text BuildLevelEndPanel(Transform root)
    {
        var panel = Stretched(root, "LevelEndPanel");
        LevelEndPanel = panel.SceneObject;
        Dim(panel);
        // Two columns share the card. The ranking board covers 40 to 600 units from the left, and
        // the money and buttons are centred 300 right of the middle, at 890, with a width of at
        // most 400, so they start at 690. Widening either side uses up that 90-unit gap.
        var card = Box(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(1180f, 620f), new Vector2(0f, -20f));
        var cardImage = card.SceneObject.AddComponent<Image>();
        cardImage.Color = CardColor;
        cardImage.CornerRadius = 28f;
        EndCardImage = cardImage;

        var title = Box(card, "Title", new Vector2(0.5f, 1f), new Vector2(800f, 70f), new Vector2(0f, -24f));
        EndTitleText = Keyed(Label(title, "TitleText", 56f, TextColor), "fight_over");
        var levelBox = Box(card, "EndLevel", new Vector2(0.5f, 1f), new Vector2(300f, 36f), new Vector2(0f, -94f));
        var level = Label(levelBox, "EndLevelText", 26f, MoneyColor);

        // Anchored at the card's bottom-left. Its top lies at 36 + 424 = 460 of 620 units, below
        // the title and level label, which reach down to 490. Enlarging BoardSize has to respect
        // both this and the right-hand column.
        BoardPlace = Box(card, "RankingBoardPlace", Vector2.Zero, BoardSize, new Vector2(40f, 36f));

        var wonCaption = Box(card, "MoneyWonCaption", new Vector2(0.5f, 0.5f), new Vector2(400f, 44f), new Vector2(300f, 130f));
        Keyed(Label(wonCaption, "MoneyWonCaptionText", 32f, TextColor), "money_won");
        var won = Box(card, "MoneyToAdd", new Vector2(0.5f, 0.5f), new Vector2(400f, 100f), new Vector2(300f, 56f));
        MoneyToAddText = Label(won, "MoneyToAddText", 88f, MoneyColor);
        MoneyToAddText.Content = "$0";
        MoneyToAddText.OutlineWidth = 4f;
        // Needs TotalMoneyText from the top bar; if that were still null, reading its rectangle in
        // Coin would throw.
        MoneyCoins = Coin(won, TotalMoneyText);

        NextButton = ButtonBox(card, "NextButton", new Vector2(0.5f, 0.5f), new Vector2(320f, 90f), new Vector2(300f, -80f),
            NextColor, "next", 46f, TextColor);
        NextButton.OnClick.AddListener(NextLevel);
        // Only Next gets the keyboard shortcut on this panel. Giving it to Retry too would make
        // one key press trigger both.
        AddKeyShortcut(NextButton);
        RetryButton = ButtonBox(card, "RetryButton", new Vector2(0.5f, 0.5f), new Vector2(320f, 72f), new Vector2(300f, -184f),
            RetryColor, "retry", 36f, TextColor);
        RetryButton.OnClick.AddListener(RetryLevel);
        SaveReplayButton = ButtonBox(card, "SaveReplayButton", new Vector2(0.5f, 0.5f), new Vector2(320f, 50f),
            new Vector2(300f, -262f), ReplayColor, ScreenTexts.SaveReplay, 26f, TextColor);
        ReplaySaver.Attach(LevelEndPanel.Engine, SaveReplayButton);
        // Sits on the panel itself and receives the title and card, the two pieces that change
        // with the result. CardColor and the "fight_over" title are therefore only starting
        // values.
        var result = panel.SceneObject.AddComponent<FightResultView>();
        result.titleText = EndTitleText;
        result.cardImage = cardImage;
        LevelEndPanel.SetActive(false);
        return level;
    }

    // A round coin at the left of the money won that streams copies to the money total.
    private static UIMover Coin(Transform won, Text total)
    {
        // Anchor and pivot are both the left middle of the money box, so x -16 lets the coin stick
        // out 16 units to the left of it.
        var coin = Box(won, "Coin", new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(-16f, 0f));
        var image = coin.SceneObject.AddComponent<Image>();
        image.Color = MoneyColor;
        image.CornerRadius = 28f;
        image.RaycastTarget = false;
        return coin.SceneObject.AddComponent<UIMover>(mover =>
        {
            mover.isSingleMode = false;
            mover.totalObjectCount = 8;
            mover.flyDuration = 0.8f;
            mover.delayBetweenToMove = 0.08f;
            mover.moveEase = Ease.InOutCubic;
            // The destination is the total's rectangle in the top bar, a different branch of the
            // canvas from the coin's own parent.
            mover.targetRectTransform = total.RectTransform;
        });
    }

    // Last child of the canvas, so it covers every other panel; its dimmed backdrop takes every press.
    private void BuildPausePanel(Transform root)
    {
        var panel = Stretched(root, "PausePanel");
        PausePanel = panel.SceneObject;
        // A stronger dim than the other panels use (0.55 against 0.35). It must stay a raycast
        // target, or presses would reach the buttons of the panel below while the game is paused.
        var dim = panel.SceneObject.AddComponent<Image>();
        dim.Color = new Color(0f, 0f, 0.05f, 0.55f);
        var card = Box(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(640f, 540f), Vector2.Zero);
        var cardImage = card.SceneObject.AddComponent<Image>();
        cardImage.Color = PauseCardColor;
        cardImage.CornerRadius = 28f;
        var title = Box(card, "Title", new Vector2(0.5f, 1f), new Vector2(600f, 80f), new Vector2(0f, -28f));
        Keyed(Label(title, "TitleText", 60f, TextColor), ScreenTexts.Paused).OutlineWidth = 4f;

        // The menu and the settings are both stretched over the same card, so they would overlap
        // if active together. The menu stays active and the settings are switched off at the end,
        // which makes the menu the first thing shown.
        var menu = Stretched(card, "PauseMenu");
        PauseMenu = menu.SceneObject;
        ResumeButton = ButtonBox(menu, "ResumeButton", new Vector2(0.5f, 0.5f), new Vector2(340f, 90f), new Vector2(0f, 60f),
            NextColor, ScreenTexts.Resume, 46f, TextColor);
        // The controller is looked up at click time, and the static lambda captures nothing from
        // this object. Without a controller the button does nothing.
        ResumeButton.OnClick.AddListener(static () => PauseController.Instance?.Resume());
        PauseSettingsButton = ButtonBox(menu, "SettingsButton", new Vector2(0.5f, 0.5f), new Vector2(340f, 76f), new Vector2(0f, -48f),
            RetryColor, ScreenTexts.Settings, 38f, TextColor);
        PauseSettingsButton.OnClick.AddListener(static () => PauseController.Instance?.ShowSettings());
        QuitButton = ButtonBox(menu, "QuitButton", new Vector2(0.5f, 0.5f), new Vector2(340f, 76f), new Vector2(0f, -144f),
            QuitColor, ScreenTexts.Quit, 38f, TextColor);
        QuitButton.OnClick.AddListener(static () => PauseController.Instance?.Quit());

        var settings = Stretched(card, "PauseSettings");
        PauseSettings = settings.SceneObject;
        // These rows start below the title, which ends at 108 units. The key lines end at 276 +
        // 156 = 432, and the Back button's top is at 540 - 34 - 68 = 438, so just 6 units are
        // spare.
        VolumeRow(settings, new Vector2(0f, -110f), 440f, 28f, music: false);
        VolumeRow(settings, new Vector2(0f, -158f), 440f, 28f, music: true);
        FullScreenToggle(settings, new Vector2(0f, -212f), new Vector2(440f, 56f));
        KeysBlock(settings, new Vector2(0f, -276f), new Vector2(440f, 156f), 26f);
        BackButton = ButtonBox(settings, "BackButton", new Vector2(0.5f, 0f), new Vector2(260f, 68f), new Vector2(0f, 34f),
            RetryColor, ScreenTexts.Back, 34f, TextColor);
        BackButton.OnClick.AddListener(static () => PauseController.Instance?.ShowMenu());
        PauseSettings.SetActive(false);
        PausePanel.SetActive(false);
    }

    // Enter and Space click the button while it is on screen.
    private static void AddKeyShortcut(Button button) => button.SceneObject.AddComponent<KeyShortcut>().button = button;

    /// <summary>
    /// The title and action arguments are language keys, not texts, so the panel follows a language
    /// switch. The panel is returned inactive, and its button has no keyboard shortcut.
    /// </summary>
    private static SceneObject ResultPanel(Transform root, string name, string titleKey, string actionKey, Color color, Action onClick)
    {
        var panel = Stretched(root, name);
        Dim(panel);
        var card = Box(panel, "Card", new Vector2(0.5f, 0.5f), new Vector2(640f, 320f), Vector2.Zero);
        var cardImage = card.SceneObject.AddComponent<Image>();
        cardImage.Color = CardColor;
        cardImage.CornerRadius = 28f;
        var titleBox = Box(card, "Title", new Vector2(0.5f, 1f), new Vector2(600f, 80f), new Vector2(0f, -40f));
        Keyed(Label(titleBox, "TitleText", 56f, TextColor), titleKey);
        var button = ButtonBox(card, "Button", new Vector2(0.5f, 0f), new Vector2(320f, 90f), new Vector2(0f, 50f),
            color, actionKey, 46f, TextColor);
        button.OnClick.AddListener(onClick);
        panel.SceneObject.SetActive(false);
        return panel.SceneObject;
    }

    private static void Dim(Transform panel)
    {
        // The tint goes on the panel's own object, so it lies behind the children and covers the
        // panel's full area.
        var image = panel.SceneObject.AddComponent<Image>();
        image.Color = new Color(0f, 0f, 0.05f, 0.35f);
    }

    private static Transform Stretched(Transform parent, string name)
    {
        var rect = RectTransform.Create(name, parent);
        // Anchors at both corners with zero offsets make the rectangle follow its parent's size,
        // so nothing has to be laid out again when the canvas changes shape.
        rect.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return rect.Transform;
    }

    // A box anchored at one point of its parent, with its pivot on the same point.
    private static Transform Box(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = RectTransform.Create(name, parent);
        // The anchor is passed twice, as anchor and as pivot, so the position is the gap between
        // matching edges. With anchor (1, 1) and position (-24, -20), the box's top-right corner
        // sits 24 units in from the right and 20 down from the top.
        rect.Place(anchor, anchor, size, position);
        return rect.Transform;
    }

    private static Transform Pill(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var rect = Box(parent, name, anchor, size, position);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = PillColor;
        // Half the height makes the ends full semicircles, for example 32 for a 64-unit pill.
        image.CornerRadius = size.Y * 0.5f;
        image.RaycastTarget = false;
        return rect;
    }

    private static Button ButtonBox(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position,
        Color color, string captionKey, float fontSize, Color textColor)
    {
        var rect = Box(parent, name, anchor, size, position);
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        // Capped at half the height, so a low button never gets a radius larger than its shape
        // allows: 84 units high gives 24, while 40 would give 20.
        image.CornerRadius = MathF.Min(24f, size.Y * 0.5f);
        var button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        rect.SceneObject.AddComponent<ButtonClickSound>();
        var label = Keyed(Label(rect, "Caption", fontSize, textColor), captionKey, upperCase: true);
        label.OutlineWidth = 0f;
        // A margin inside the button, so a long caption shrinks before it touches the edges.
        label.RectTransform.Stretch(Vector2.Zero, Vector2.One, new Vector2(16f, 4f), new Vector2(-16f, -4f));
        return button;
    }

    // The label shows the current language's text for the key, from now and after every switch.
    private static Text Keyed(Text label, string key, bool upperCase = false)
    {
        var setter = label.SceneObject.AddComponent<LanguageSetterText>();
        // Set before the key, so the first text shown already has the right case. The same label
        // is returned to let callers go on adjusting it in one expression.
        setter.upperCase = upperCase;
        setter.SetKey(key);
        return label;
    }

    // A bold, centred label filling its parent box.
    private static Text Label(Transform parent, string name, float size, Color color)
    {
        var rect = RectTransform.Create(name, parent);
        rect.Stretch(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var label = rect.SceneObject.AddComponent<Text>();
        label.FontSize = size;
        label.Bold = true;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleCenter;
        // Markup characters in a text are shown as they are, not read as formatting.
        label.RichText = false;
        // Lets a press on the caption go through to the button image behind it.
        label.RaycastTarget = false;
        label.OutlineWidth = 2.5f;
        label.OutlineColor = OutlineColor;
        label.BestFit = true;
        // Best fit may shrink the text to half its size but not below 12: a size of 34 can go down
        // to 17, while 22 stops at 12 instead of 11.
        label.MinFontSize = MathF.Max(12f, size * 0.5f);
        return label;
    }
}
