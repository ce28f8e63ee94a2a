/*
 * Assembles the level scene in a single pass of Build, which the SceneBuilder reaches through the
 * delegate that Builder hands it. Locals carry results forward: the screens feed the UI, payout,
 * pause, tutorial and toggle components, the player's car feeds the camera rig and the shop, and
 * the rig feeds the fight look. The order of steps in Build therefore matters, because an object
 * has to exist before a later step can be given it. Computer cars are laid out as one LevelItems
 * entry per row, and the finished table goes to LevelManager at the end.
 */
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Presentation;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;
using ScrapHook.Platform.Audio;
using ScrapHook.Platform.Mathematics;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.UI;
using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Routines;
using ScrapHook.Toolkit.Services;
using ScrapHook.Toolkit.Util;

namespace ScrapHook.Game.Content;

/// <summary>
/// Builds the level scene: the managers, the player's car on its start holder, and one inactive container per
/// computer car of every level row, woken by <see cref="LevelManager"/> when its row is played. A container's car
/// is made only when its row is played (or its car list read), so a load makes the cars of one row.
/// </summary>
public static class LevelScene
{
    public const string Name = "Level";

    /// <summary>Distance from the arena centre at which the computer cars of a row stand.</summary>
    public const float CarRingRadius = 20f;

    /// <summary>Height of a car object above its container: the car drops onto its wheels from there.</summary>
    public const float CarRestHeight = 0.75f;

    /// <summary>How far ahead of the player's car the stick can put the steering target.</summary>
    public const float SteeringRange = 10f;

    /// <summary>
    /// Picked by car index modulo the array length, starting over in each row: car 0 gets the first
    /// colour, and a sixth car in a row would get it again.
    /// </summary>
    private static readonly Color[] EnemyColors =
    [
        new(0.9f, 0.25f, 0.2f), new(0.95f, 0.75f, 0.15f), new(0.45f, 0.8f, 0.3f), new(0.7f, 0.4f, 0.9f),
        new(0.95f, 0.5f, 0.7f),
    ];

    /// <summary>
    /// Creates no scene objects itself: rows and testLevel are captured by the delegate and used
    /// when the engine is passed to it.
    /// </summary>
    public static SceneBuilder Builder(IReadOnlyList<LevelRowContent> rows, int testLevel = 0)
    {
        // Starts with the call to Builder, ahead of the scene build, and covers this assembly as
        // well as the one that holds UtilScript.
        RoutineWarmUp.Start(typeof(LevelScene).Assembly, typeof(UtilScript).Assembly);
        return new(Name, engine => Build(engine, rows, testLevel));
    }

    public static void Build(Engine engine, IReadOnlyList<LevelRowContent> rows, int testLevel)
    {
        var arenaCentre = Arena.Build(engine);
        var gameManager = ConfiguredObject.Create<GameManager>(engine, "GameManager", gameManager =>
        {
            // Walking the enum gives each upgrade type its own entry at level 1, so a type added
            // to the enum gets its entry here without further work.
            foreach (var type in Enum.GetValues<UpgradeTypes>())
            {
                gameManager.gameData.upgradeDataProperties.Add(new UpgradeDataProperties { type = type, level = 1 });
            }
        });
        ConfiguredObject.Create<CarManager>(engine, "CarManager", _ => { });
        var screens = GameScreens.Build(engine);
        ConfiguredObject.Create<UIManager>(engine, "UIManager", ui =>
        {
            ui.startPanel = screens.StartPanel;
            ui.gamePlayPanel = screens.GamePlayPanel;
            ui.levelCompletePanel = screens.LevelCompletePanel;
            ui.levelFailPanel = screens.LevelFailPanel;
            ui.levelEndPanel = screens.LevelEndPanel;
            ui.levelTexts = screens.LevelTexts;
            ui.totalMoneyText = screens.TotalMoneyText;
            ui.moneyToAddText = screens.MoneyToAddText;
            ui.leftCarsText = screens.LeftCarsText;
        });
        // Shares the level end panel and both money texts with UIManager: moneyWonText here and
        // moneyToAddText there are the same text object, so a write through one shows in the
        // other.
        ConfiguredObject.Create<LevelEndPayout>(engine, "LevelEndPayout", payout =>
        {
            payout.levelEndPanel = screens.LevelEndPanel;
            payout.moneyWonText = screens.MoneyToAddText;
            payout.totalMoneyText = screens.TotalMoneyText;
            payout.coins = screens.MoneyCoins;
        });
        new SceneObject(engine, "FightIndicators").AddComponent<FightIndicators>();
        ConfiguredObject.Create<PauseController>(engine, "PauseController", pause =>
        {
            pause.pausePanel = screens.PausePanel;
            pause.menuView = screens.PauseMenu;
            pause.settingsView = screens.PauseSettings;
        });
        ConfiguredObject.Create<TutorialManager>(engine, "TutorialManager", tutorials =>
        {
            tutorials.enableTutorial = true;
            tutorials.descText = screens.TutorialText;
            tutorials.descPanel = screens.TutorialPanel;
            tutorials.descPanelNormalColor = new Color(1f, 1f, 1f, 0.94f);
            tutorials.descPanelCompleteColor = new Color(0.55f, 0.95f, 0.5f, 0.94f);
            tutorials.tutorialProperties.Add(new TutorialProperties
            {
                tutorialName = TutorialManager.LaunchHarpoon,
                description = "tutorial_launch_harpoon",
                camTypeToChange = CamTypes.None,
            });
            tutorials.tutorialProperties.Add(new TutorialProperties
            {
                tutorialName = TutorialManager.LetsStart,
                description = "tutorial_lets_start",
                camTypeToChange = CamTypes.None,
            });
        });
        RankingBoardBuilder.Build(engine, screens.BoardPlace);

        ConfiguredObject.Create<Maintainer>(engine, "Maintainer", maintainer =>
        {
            maintainer.soundImage = screens.SoundToggleImage;
            maintainer.vibrationImage = screens.VibrationToggleImage;
        });
        ConfiguredObject.Create<ManagerSound>(engine, "ManagerSound", sound =>
        {
            sound.soundSource = sound.SceneObject.AddComponent<AudioSource>();
            sound.clipClick = SoundClips.Click;
        });
        BuildSounds(engine);
        // Needs the game manager made above, and comes before the camera rig and the shop because
        // both take the finished car.
        var playerCar = BuildPlayerCar(engine, gameManager);
        var rig = CameraRig.Build(engine, playerCar.Transform, arenaCentre, Arena.SkyColor);
        BuildFightLook(engine, rig, screens);
        UpgradeShopBuilder.Build(engine, screens.ShopPlace, playerCar);
        // Called after the ranking board and the shop are built, so buttons they have put under
        // the canvas already exist. A button added by a later step would not be there yet.
        ButtonPops.AddToEvery(screens.Canvas.Transform);
        // The table is filled completely before LevelManager is created, whose setup only stores
        // the reference.
        var table = BuildComputerCars(engine, rows);
        ConfiguredObject.Create<LevelManager>(engine, "LevelManager", levels =>
        {
            levels.levelItems = table;
            levels.testLevel = testLevel;
        });
    }

    private static void BuildSounds(Engine engine)
    {
        ConfiguredObject.Create<FightSounds>(engine, "FightSounds", sounds =>
        {
            sounds.clipThrow = SoundClips.HarpoonThrow;
            sounds.clipRip = SoundClips.Rip;
            sounds.clipPutBack = SoundClips.PartBack;
            sounds.clipExplosion = SoundClips.Explosion;
            sounds.clipUpgrade = SoundClips.Upgrade;
            sounds.clipWin = SoundClips.Win;
            sounds.clipLoss = SoundClips.Loss;
        });
        ConfiguredObject.Create<MusicPlayer>(engine, "Music", music =>
        {
            music.source = music.SceneObject.AddComponent<AudioSource>();
            music.clip = SoundClips.Music;
        });
    }

    /// <summary>
    /// Puts both look components on one object but takes the blur and the camera from the rig, so
    /// the rig must already exist and its object must carry them.
    /// </summary>
    private static void BuildFightLook(Engine engine, CameraManager rig, GameScreens screens)
    {
        var holder = new SceneObject(engine, "FightLook");
        // Added first so that the look component below can be given it. The tint is slightly warm,
        // with blue at 0.92 against red at 1.
        var monoChrome = holder.AddComponent<MonoChromeManager>(m => m.grayColor = new Color(1f, 0.97f, 0.92f));
        holder.AddComponent<FightLook>(look =>
        {
            look.monoChrome = monoChrome;
            look.blur = rig.GetComponent<GaussianBlur>();
            look.fightCamera = rig.GetComponent<Camera>();
            look.panelsOverFight.Add(screens.LevelEndPanel);
            look.panelsOverFight.Add(screens.PausePanel);
            look.panelsOverFight.Add(screens.LevelCompletePanel);
            look.panelsOverFight.Add(screens.LevelFailPanel);
        });
    }

    // The player's car container stands inside a start holder on its platform until the fight starts; the stick
    // moves the steering target the car drives toward.
    private static Car BuildPlayerCar(Engine engine, GameManager gameManager)
    {
        var startHolder = new SceneObject(engine, "PlayerStartHolder");
        // This is the point at angle 0 of the ring on which BuildComputerCars places its cars, the
        // slot that method leaves free.
        startHolder.Transform.Position = new Vector3(0f, 0f, -CarRingRadius);
        var platform = StartPlatform.Build(engine, startHolder.Transform);
        var car = PlayerCarStages.Build(engine, startHolder.Transform);
        // The stage builder returns the car, not its container. The container is kept here because
        // it is the object that has to be activated at the end.
        var container = car.Transform.Parent!;
        car.Transform.LocalPosition = new Vector3(0f, CarRestHeight, 0f);
        car.startPlatform = platform;

        var stick = new SceneObject(engine, "Stick").AddComponent<OnScreenJoystick>();
        // The target gets the car's transform as its player and SteeringRange as its limit, while
        // the car finds the target through the game manager, set below.
        var target = ConfiguredObject.Create<JoystickMovement>(engine, "SteeringTarget", movement =>
        {
            movement.canWalk = true;
            movement.maxRange = SteeringRange;
            movement.joystick = stick;
            movement.player = car.Transform;
        });
        gameManager.carMoveTarget = target;
        // The first stage is built inactive and is woken only now, once its platform, its height
        // and the steering target are set. Waking it earlier would let it start without them.
        container.SceneObject.SetActive(true);
        return car;
    }

    /// <summary>
    /// Turns each content row into a LevelItems entry with its car containers. A row with no cars
    /// still gets an entry, with no containers added, and an empty list gives an empty table.
    /// </summary>
    private static LevelItems[] BuildComputerCars(Engine engine, IReadOnlyList<LevelRowContent> rows)
    {
        var table = new LevelItems[rows.Count];
        for (var r = 0; r < rows.Count; r++)
        {
            var row = rows[r];
            // The radius goes both here and into each car's look, while health and harpoon level
            // are passed on only through this entry.
            var items = new LevelItems { carHealth = row.CarHealth, radius = row.Radius, harpoonLevel = row.HarpoonLevel };
            for (var i = 0; i < row.CarCount; i++)
            {
                // Names count from one although the loops count from zero: r = 0 and i = 1 give
                // "Level1Car2". The design is chosen from the zero-based pair.
                var look = new CarLook($"Level{r + 1}Car{i + 1}", false, EnemyColors[i % EnemyColors.Length], row.Radius,
                    CarDesigns.ForComputerCar(r, i));
                var container = CarTemplates.CreateDeferred(engine, look, new Vector3(0f, CarRestHeight, 0f));
                // The circle is split into one slot more than there are computer cars, and slot 0
                // belongs to the player. With two cars the angles are 120 and 240 degrees, which
                // puts them near (17.3, 0, 10) and (-17.3, 0, 10) while the player stands at (0,
                // 0, -20).
                var angle = MathF.Tau * (i + 1) / (row.CarCount + 1);
                container.Transform.Position = new Vector3(MathF.Sin(angle), 0f, -MathF.Cos(angle)) * CarRingRadius;
                // Has to follow the position, since the facing is worked out from where the
                // container stands. The ring is centred on the world origin, so the cars face
                // inward.
                container.Transform.LookAt(Vector3.Zero);
                items.carContainers.Add(container);
            }
            table[r] = items;
        }
        return table;
    }
}
