using System.Diagnostics;
using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Content;
using ScrapHook.Game.Flow;
using ScrapHook.Game.Progression;
using ScrapHook.Platform.Diagnostics;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;
using ScrapHook.Platform.Storage;

namespace ScrapHook.Scenarios;

/// <summary>Who drives the player's car in a scenario.</summary>
public enum Pilot
{
    /// <summary>Never touches anything: the car stays where the fight starts and only its harpoon fights.</summary>
    Idle,

    /// <summary>Holds the pointer and drives at the nearest enemy.</summary>
    Chase,

    /// <summary>Holds the pointer and drives at the enemy nearest its death, weighed by the distance to it.</summary>
    Hunter,
}

/// <summary>What one fight came to, and whether it kept the rules every fight must keep.</summary>
public sealed record FightResult(
    int Index,
    string Winner,
    int PlayerPlace,
    int MoneyPaid,
    int PlaceMoney,
    float DurationSeconds,
    int Frames,
    bool Ended,
    int LevelsAdvanced,
    bool EveryRowFilled,
    int ErrorLines,
    bool OldSceneGone)
{
    public bool KeepsInvariants =>
        Ended && LevelsAdvanced == 1 && MoneyPaid == PlaceMoney && EveryRowFilled && ErrorLines == 0 && OldSceneGone;
}

/// <summary>Frame and physics costs measured over the steady frames of a run.</summary>
public sealed class FrameCosts
{
    private readonly TimingHistogram frameMs = new();
    private readonly TimingHistogram physicsMs = new();
    private double frameSumMs;
    private double physicsSumMs;
    private readonly double[] phaseMs = new double[PhaseNames.Length];

    /// <summary>The parts of a frame summed in <see cref="PhaseMeanUs"/>: the physics layer's phases, Jitter2's own
    /// step, and the rest of the frame (behaviours, routines, tweens, UI, trigger and collision calls).</summary>
    public static readonly string[] PhaseNames = ["placement", "wheels", "jitter", "poses", "triggers", "dispatch", "rest"];

    public long AllocatedBytes { get; private set; }
    public int MeasuredFrames { get; private set; }
    public double SimulatedSeconds { get; private set; }
    public double WallSeconds { get; private set; }

    public void Add(double frame, double physics, long allocated, float simulated)
    {
        frameMs.Add(frame);
        physicsMs.Add(physics);
        frameSumMs += frame;
        physicsSumMs += physics;
        AllocatedBytes += allocated;
        MeasuredFrames++;
        SimulatedSeconds += simulated;
        WallSeconds += frame / 1000.0;
    }

    /// <summary>Adds one frame's split; <paramref name="phases"/> follows <see cref="PhaseNames"/> without "rest".</summary>
    public void AddPhases(double frame, ReadOnlySpan<double> phases) => AddPhases(phaseMs, frame, phases);

    /// <summary>Adds the phase sums of frames measured elsewhere (a child process), in the order of
    /// <see cref="PhaseNames"/>, "rest" included.</summary>
    public void AddPhaseSums(ReadOnlySpan<double> sums)
    {
        for (var i = 0; i < phaseMs.Length && i < sums.Length; i++)
        {
            phaseMs[i] += sums[i];
        }
    }

    /// <summary>Adds one frame's split to <paramref name="sums"/>: the phases, then what the frame took beyond them.</summary>
    internal static void AddPhases(double[] sums, double frame, ReadOnlySpan<double> phases)
    {
        var rest = frame;
        for (var i = 0; i < phases.Length; i++)
        {
            sums[i] += phases[i];
            rest -= phases[i];
        }

        sums[^1] += rest;
    }

    public double RealtimeFactor => WallSeconds <= 0 ? 0 : SimulatedSeconds / WallSeconds;
    public double AllocBytesPerFrame => MeasuredFrames == 0 ? 0 : (double)AllocatedBytes / MeasuredFrames;
    public double FrameP50 => frameMs.Percentile(0.5);
    public double FrameP99 => frameMs.Percentile(0.99);
    public double PhysicsP50 => physicsMs.Percentile(0.5);
    public double FrameMean => MeasuredFrames == 0 ? 0 : frameSumMs / MeasuredFrames;
    public double PhysicsMean => MeasuredFrames == 0 ? 0 : physicsSumMs / MeasuredFrames;

    /// <summary>What the engine and game cost beyond Jitter2's own step, as a share of that step.</summary>
    public double LayerRatioP50 => PhysicsP50 <= 0 ? 0 : (FrameP50 - PhysicsP50) / PhysicsP50;
    public double LayerRatioMean => PhysicsMean <= 0 ? 0 : (FrameMean - PhysicsMean) / PhysicsMean;

    public double PhaseMeanUs(int phase) => MeasuredFrames == 0 ? 0 : phaseMs[phase] * 1000.0 / MeasuredFrames;
}

/// <summary>
/// Plays whole fights of the level scene headless, the player's car driven by one of the <see cref="Pilot"/>s.
/// Everything is seeded; the preference store is a throw-away one in a temporary
/// folder, with both tutorials recorded as done unless the lesson is asked for.
/// </summary>
public sealed class FightRunner : IDisposable
{
    /// <summary>Frame length: one physics step per frame.</summary>
    public const float FrameSeconds = 0.02f;

    /// <summary>Game seconds after which a fight counts as not ending.</summary>
    public const float FightLimitSeconds = 600f;

    private const float StartDelaySeconds = 0.6f;

    /// <summary>Where the autopilot's finger goes down, and how far it drags the stick (beyond its reach).</summary>
    private static readonly Vector2 PointerPress = new(640f, 300f);
    private const float StickPush = 400f;

    /// <summary>How much health a metre of distance counts for when the hunter picks its prey, and how much better
    /// another enemy must score before it changes prey.</summary>
    private const float HunterHealthPerMetre = 3f;
    private const float HunterSwitchMargin = 25f;

    /// <summary>The hunter circles its prey at this share of its own attack radius.</summary>
    private const float HunterOrbitShare = 0.6f;

    private readonly HeadlessHost host;
    private readonly int level;
    private readonly Pilot pilot;
    private Car? prey;
    private int lastErrorCount;
    private int errorsTaken;

    /// <summary>
    /// Writes the saved state a fight starts from: the level to play, and unless it is the lesson, a record of
    /// upgrades at level 1 with both lessons done, as after a first fight.
    /// </summary>
    public static void ArrangeSavedStart(PreferenceStore prefs, int level, bool tutorial = false)
    {
        prefs.SetInt(LevelManager.CurrentLevelKey, level);
        prefs.SetInt(LevelManager.CurrentLevelForUIKey, level);
        if (tutorial)
        {
            return;
        }

        var record = new GameData();
        foreach (var type in Enum.GetValues<UpgradeTypes>())
        {
            record.upgradeDataProperties.Add(new UpgradeDataProperties { type = type, level = 1 });
        }

        record.completedTutorials.Add(TutorialManager.LaunchHarpoon);
        record.completedTutorials.Add(TutorialManager.LetsStart);
        prefs.SetString(GameData.StoreKey, record.ToJson());
        prefs.SetString(TutorialManager.TutorialPlayedKey, "yes");
    }

    public FightRunner(int level, int seed, bool tutorial = false, IReadOnlyList<LevelRowContent>? rows = null,
        FrameCosts? costs = null, Pilot pilot = Pilot.Chase)
    {
        this.level = level;
        this.pilot = pilot;
        Costs = costs ?? new FrameCosts();
        // The runner prints the error lines of each fight itself; a fight that logs one is a finding, not a crash.
        host = new HeadlessHost(seed) { FailOnUnexpectedErrors = false };
        ArrangeSavedStart(host.Engine.Prefs, level, tutorial);

        host.WithScenes(LevelScene.Builder(rows ?? LevelTableContent.Rows));
    }

    public HeadlessHost Host => host;

    /// <summary>The texts of the error lines logged since the last call (as far as the log keeps them).</summary>
    public List<string> TakeErrors()
    {
        var texts = new List<string>();
        var errors = host.Log.Errors;
        for (var i = errorsTaken; i < errors.Count; i++)
        {
            texts.Add(errors[i].Text);
        }

        errorsTaken = errors.Count;
        return texts;
    }

    /// <summary>Where the costs of the measured frames go; several runners may share one.</summary>
    public FrameCosts Costs { get; }

    /// <summary>When set, every <see cref="TraceSeconds"/> of a fight gets a line per car written here.</summary>
    public TextWriter? Trace { get; init; }

    public float TraceSeconds { get; init; } = 5f;

    /// <summary>Also told the costs of every measured frame, when set.</summary>
    public FrameRecorder? FrameMeasured { get; init; }

    /// <summary>
    /// Once false, each fight leaves the stored level where the game advanced it, as a player's run through the
    /// levels does; while true (the default) every fight plays the runner's level row again.
    /// </summary>
    public bool ReplayLevel { get; init; } = true;

    /// <summary>
    /// Plays one fight of the stored level to its end, then loads the next scene. <paramref name="beforeStart"/>
    /// runs on the loaded start screen, before the fight starts (the shop is open there).
    /// </summary>
    public FightResult PlayFight(int index, Action? beforeStart = null)
    {
        var engine = host.Engine;
        var prefs = engine.Prefs;
        var startTime = engine.Time.GameTime;
        var frames = 0;

        var game = GameManager.Instance!;
        var roster = CarManager.Instance!;
        var board = ScoreBoard.Instance!;
        Step(ref frames, measure: false);
        beforeStart?.Invoke();
        var levelBefore = prefs.GetInt(LevelManager.CurrentLevelForUIKey);
        var moneyBefore = prefs.GetFloat(MoneyManager.TotalMoneyKey, 0f);
        var sceneObjects = new List<SceneObject> { game.SceneObject, roster.SceneObject, board.SceneObject };
        foreach (var car in roster.cars)
        {
            sceneObjects.Add(car.SceneObject);
        }

        while (engine.Time.GameTime - startTime < StartDelaySeconds)
        {
            Step(ref frames, measure: false);
        }

        game.StartLevel();
        Touch();
        var nextTrace = 0f;
        while (!FightOver(game, roster) && engine.Time.GameTime - startTime < FightLimitSeconds)
        {
            // After a kill the player drives the next stage of the car, a new car on the roster.
            Steer(FindPlayer(roster), roster);
            Step(ref frames, measure: true);
            if (Trace is not null && engine.Time.GameTime - startTime >= nextTrace)
            {
                WriteTrace(Trace, engine.Time.GameTime - startTime, roster);
                nextTrace += TraceSeconds;
            }
        }

        host.PointerUp();
        var ended = FightOver(game, roster);
        var duration = engine.Time.GameTime - startTime;
        Step(ref frames, measure: false);

        var names = board.ReadShownPlaces(out var playerPlace, out var filled);
        var winner = names.Length > 0 ? names[0] : "";

        var paid = (int)MathF.Round(prefs.GetFloat(MoneyManager.TotalMoneyKey, 0f) - moneyBefore);
        var placeMoney = playerPlace > 0 ? board.GetRankMoney(playerPlace) : -1;
        var advanced = prefs.GetInt(LevelManager.CurrentLevelForUIKey) - levelBefore;

        if (ReplayLevel)
        {
            prefs.SetInt(LevelManager.CurrentLevelKey, level);
        }

        game.NextLevel();
        Step(ref frames, measure: false);
        var gone = true;
        foreach (var old in sceneObjects)
        {
            gone &= !old.IsAlive();
        }

        var errors = host.Log.ErrorCount - lastErrorCount;
        lastErrorCount = host.Log.ErrorCount;
        return new FightResult(index, winner, playerPlace, paid, placeMoney, duration, frames, ended, advanced, filled, errors, gone);
    }

    /// <summary>Runs the scene already loaded for <paramref name="seconds"/> of game time with every car fighting,
    /// measured after the first <paramref name="warmupSeconds"/> of the fight (the code's first runs are compiled).</summary>
    public void RunSeconds(float seconds, float warmupSeconds = 0f)
    {
        var engine = host.Engine;
        var frames = 0;
        var start = engine.Time.GameTime;
        while (engine.Time.GameTime - start < StartDelaySeconds)
        {
            Step(ref frames, measure: false);
        }

        GameManager.Instance?.StartLevel();
        Touch();
        start = engine.Time.GameTime;
        while (engine.Time.GameTime - start < seconds + warmupSeconds)
        {
            if (CarManager.Instance is { } roster)
            {
                Steer(FindPlayer(roster), roster);
            }

            Step(ref frames, measure: engine.Time.GameTime - start >= warmupSeconds);
        }

        host.PointerUp();
    }

    /// <summary>Stands every car of the loaded scene on a square grid around the arena centre.</summary>
    public void ArrangeInGrid(float spacing)
    {
        var cars = new List<Car>();
        host.Engine.FindObjectsOfTypeAll(cars);
        cars.RemoveAll(car => !car.SceneObject.ActiveInHierarchy);
        var side = (int)MathF.Ceiling(MathF.Sqrt(cars.Count));
        for (var i = 0; i < cars.Count; i++)
        {
            var x = ((i % side) - ((side - 1) * 0.5f)) * spacing;
            var z = ((i / side) - ((side - 1) * 0.5f)) * spacing;
            cars[i].Transform.Position = new Vector3(x, LevelScene.CarRestHeight, z);
        }
    }

    public void Dispose() => host.Dispose();

    // The fight is over once the level has ended and one car or none is left fighting.
    private static bool FightOver(GameManager game, CarManager roster) => game.isLevelEnd && roster.cars.Count <= 1;

    private static Car? FindPlayer(CarManager roster)
    {
        foreach (var car in roster.cars)
        {
            if (car.isPlayer)
            {
                return car;
            }
        }

        return null;
    }

    // One line for the fight and one per car on the roster: enough to see why a fight does not end.
    private static void WriteTrace(TextWriter trace, float seconds, CarManager roster)
    {
        trace.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture, "t={0:0.0} level_end={1} cars={2}",
            seconds, GameManager.Instance?.isLevelEnd, roster.cars.Count));
        foreach (var car in roster.cars)
        {
            var controller = car.GetComponent<CarController>();
            var harpoon = car.CurrentHarpoon;
            var p = car.Transform.Position;
            var speed = car.GetComponent<Platform.Physics.Rigidbody>()?.velocity.Length() ?? 0f;
            trace.WriteLine(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "t={0:0.0} {1} pos=({2:0.0},{3:0.0},{4:0.0}) up={14:0.00} v={5:0.0} hp={6:0}/{7:0} parts={8} inside={9} target={10} state={11} harpoon={12}/{13}",
                seconds, car.Name, p.X, p.Y, p.Z, speed, car.health, car.StartHealth, car.parts.Count, car.carsInsideArea.Count,
                controller?.targetCar?.Name ?? "-",
                controller is null ? "-" : controller.IsBackingOut ? "back" : controller.IsWaiting ? "wait" : "drive",
                harpoon?.grappleMoveState.ToString() ?? "-", harpoon?.canThrowGrapple.ToString() ?? "-", car.Transform.Up.Y));
        }
    }

    // Every pilot but the idle one holds the pointer down for the whole fight.
    private void Touch()
    {
        if (pilot != Pilot.Idle)
        {
            host.PointerDown(PointerPress);
        }
    }

    // The pilot pushes the stick all the way toward the enemy it goes for: the stick maps screen right and up onto
    // world x and z, and the steering target follows it.
    private void Steer(Car? player, CarManager roster)
    {
        if (pilot == Pilot.Idle || !player.IsAlive())
        {
            return;
        }

        var position = player!.Transform.Position;
        var target = pilot == Pilot.Hunter ? Prey(player, roster) : Nearest(player, roster);
        if (target is null)
        {
            return;
        }

        var toward = new Vector2(target.Transform.Position.X - position.X, target.Transform.Position.Z - position.Z);
        var length = toward.Length();
        if (length <= 1e-3f)
        {
            return;
        }

        var direction = toward / length;
        if (pilot == Pilot.Hunter)
        {
            direction = Circle(player, direction, length);
        }

        host.PointerMove(PointerPress + (direction * StickPush));
    }

    // Inside its own reach the hunter circles its prey instead of ramming it: a car on the move dodges slow
    // grapples, and one that rams gets pinned. It turns the way it already faces, and steers in or out to hold a
    // distance well inside its reach.
    private Vector2 Circle(Car player, Vector2 toward, float distance)
    {
        var reach = player.GetComponent<Platform.Physics.CapsuleCollider>()?.radius ?? 8f;
        var orbit = reach * HunterOrbitShare;
        if (distance > reach)
        {
            return toward;
        }

        var heading = new Vector2(player.Transform.Forward.X, player.Transform.Forward.Z);
        var tangent = new Vector2(-toward.Y, toward.X);
        if (Vector2.Dot(tangent, heading) < 0f)
        {
            tangent = -tangent;
        }

        var inward = Math.Clamp((distance - orbit) / 2f, -1f, 1f);
        var direction = tangent + (toward * inward);
        return direction.LengthSquared() > 1e-6f ? Vector2.Normalize(direction) : toward;
    }

    private static bool IsEnemy(Car car, Car player) =>
        car != player && car.SceneObject.ActiveInHierarchy && !car.IsExploded;

    private static Car? Nearest(Car player, CarManager roster)
    {
        var position = player.Transform.Position;
        Car? nearest = null;
        var best = float.MaxValue;
        foreach (var car in roster.cars)
        {
            if (!IsEnemy(car, player))
            {
                continue;
            }

            var distance = Vector3.DistanceSquared(car.Transform.Position, position);
            if (distance < best)
            {
                best = distance;
                nearest = car;
            }
        }

        return nearest;
    }

    // The hunter goes for the enemy closest to its death, counting each metre of the way as worth some health: a
    // kill makes the player's car its next stage with full health. It keeps its prey until another is clearly
    // better, so it does not turn back and forth between two.
    private Car? Prey(Car player, CarManager roster)
    {
        var position = player.Transform.Position;
        Car? best = null;
        var bestScore = float.MaxValue;
        var preyScore = float.MaxValue;
        foreach (var car in roster.cars)
        {
            if (!IsEnemy(car, player))
            {
                continue;
            }

            var score = car.health + (HunterHealthPerMetre * Vector3.Distance(car.Transform.Position, position));
            if (car == prey)
            {
                preyScore = score;
            }

            if (score < bestScore)
            {
                bestScore = score;
                best = car;
            }
        }

        if (prey is not null && preyScore < float.MaxValue && preyScore - bestScore < HunterSwitchMargin)
        {
            return prey;
        }

        prey = best;
        return best;
    }

    private void Step(ref int frames, bool measure)
    {
        var engine = host.Engine;
        var physics = engine.Physics;
        var stepsBefore = physics.StepCount;
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        var started = Stopwatch.GetTimestamp();
        host.Step(1, FrameSeconds);
        var elapsed = Stopwatch.GetTimestamp() - started;
        var allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        frames++;
        if (!measure)
        {
            return;
        }

        var timings = physics.LastStepTimings;
        var stepped = physics.StepCount > stepsBefore;
        var physicsTicks = stepped ? timings.JitterTicks : 0;
        var frameMs = elapsed * 1000.0 / Stopwatch.Frequency;
        var physicsMs = physicsTicks * 1000.0 / Stopwatch.Frequency;
        Costs.Add(frameMs, physicsMs, allocated, FrameSeconds);
        FrameMeasured?.Add(frameMs, physicsMs, allocated, FrameSeconds);
        Span<double> phases = stackalloc double[FrameCosts.PhaseNames.Length - 1];
        if (stepped)
        {
            phases[0] = Ms(timings.PlacementTicks);
            phases[1] = Ms(timings.WheelTicks);
            phases[2] = Ms(timings.JitterTicks);
            phases[3] = Ms(timings.PoseTicks);
            phases[4] = Ms(timings.TriggerTicks);
            phases[5] = Ms(timings.DispatchTicks);
        }

        Costs.AddPhases(frameMs, phases);
        FrameMeasured?.AddPhases(frameMs, phases);
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
