using System.Numerics;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Flow;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Input;
using ScrapHook.Platform.Replay;
using ScrapHook.Scenarios;

namespace ScrapHook.Game.Tests.Replay;

/// <summary>
/// Records a fight the way the desktop program does, from a fresh engine, driven only through the input: Enter
/// presses Play, then a finger held down drags the stick toward the nearest enemy, with frame lengths that wobble
/// as a window's do. Nothing reaches into the game but the input, so the recording holds all it needs.
/// </summary>
internal static class InputPilot
{
    private static readonly Vector2 Press = new(640f, 300f);

    /// <param name="afterFight">Runs once the fight has ended, with the host still up: a test plays on.</param>
    /// <param name="everyFrame">Runs after each frame of the fight: a test looks on.</param>
    public static ReplayFile Record(int seed, int level = 2, float limitSeconds = 240f,
        Action<HeadlessHost, ReplayRecorder>? afterFight = null, Action<HeadlessHost, ReplayRecorder>? everyFrame = null)
    {
        using var host = new HeadlessHost(seed);
        var engine = host.Engine;
        FightRunner.ArrangeSavedStart(engine.Prefs, level);

        var recorder = new ReplayRecorder(engine, GameVersion.Current, seed, new FightWatch());
        engine.FrameTap = recorder;
        HeadlessReplay.BuildWorld(engine);
        var wobble = new Random(seed);
        float Delta() => (1f / 60f) + (float)((wobble.NextDouble() - 0.5) * 0.004);

        host.StepSeconds(0.6f);
        host.KeyDown(Key.Enter);
        host.Step(1, Delta());
        host.KeyUp(Key.Enter);
        host.Step(30, Delta());
        host.PointerDown(Press);
        while (recorder.FightsEnded == 0 && engine.Time.GameTime < limitSeconds)
        {
            Steer(host);
            host.Step(1, Delta());
            everyFrame?.Invoke(host, recorder);
        }

        host.PointerUp();
        var fight = recorder.LastFight() ?? throw new InvalidOperationException($"the fight of seed {seed} did not end");
        afterFight?.Invoke(host, recorder);
        return fight;
    }

    private static void Steer(HeadlessHost host)
    {
        if (CarManager.Instance is not { } roster)
        {
            return;
        }

        Car? player = null;
        foreach (var car in roster.cars)
        {
            player = car.isPlayer ? car : player;
        }

        if (player is null)
        {
            return;
        }

        var position = player.Transform.Position;
        Car? nearest = null;
        var best = float.MaxValue;
        foreach (var car in roster.cars)
        {
            var distance = Vector3.DistanceSquared(car.Transform.Position, position);
            if (car != player && !car.IsExploded && distance < best)
            {
                best = distance;
                nearest = car;
            }
        }

        if (nearest is not null)
        {
            var toward = new Vector2(nearest.Transform.Position.X - position.X, nearest.Transform.Position.Z - position.Z);
            if (toward.LengthSquared() > 1e-6f)
            {
                host.PointerMove(Press + (Vector2.Normalize(toward) * 400f));
            }
        }
    }
}
