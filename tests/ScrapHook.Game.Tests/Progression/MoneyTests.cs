/*
 * Tests the player's money total and the pieces that pay into it. MoneyManager keeps the total in
 * the preferences, so some tests write to a temporary folder and start a second host on it, and
 * bad amounts must leave the total as it was. Money pieces are copied from a template and credit
 * their amount once their animation has been started. Time moves only through steps of 0.01 s,
 * which lets the moment of the credit be measured.
 */
using System.Numerics;
using ScrapHook.Game.Progression;
using ScrapHook.Platform;
using ScrapHook.Platform.Hosting;
using ScrapHook.Platform.Scenes;

namespace ScrapHook.Game.Tests.Progression;

public class MoneyTests
{
    private const float Dt = 0.01f;

    /// <summary>
    /// The manager is assigned while the scene is being built, and one step runs before it is
    /// handed out. The caller takes over the host and has to dispose of it.
    /// </summary>
    private static (HeadlessHost Host, MoneyManager Money) StartScene(int seed = 3, string? dataPath = null)
    {
        var host = new HeadlessHost(seed, dataPath: dataPath);
        MoneyManager? manager = null;
        host.WithScene(engine => manager = new SceneObject(engine, "MoneyManager").AddComponent<MoneyManager>());
        host.Step(1, Dt);
        return (host, manager!);
    }

    private static Money CreatePieceTemplate(Engine engine, float amount)
    {
        var template = engine.CreateTemplate("MoneyPiece");
        var piece = template.AddComponent<Money>();
        piece.amount = amount;
        return piece;
    }

    [Fact]
    public void The_total_starts_at_zero_adds_signed_amounts_and_survives_a_restart()
    {
        // A new GUID gives each run its own folder, so no total left by another run can be read.
        var dataPath = Path.Combine(Path.GetTempPath(), "scraphook-money-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (host, money) = StartScene(dataPath: dataPath);
            using (host)
            {
                Assert.Equal(0f, money.GetTotalMoney());
                money.SetMoney(50f);
                money.SetMoney(-20f);
                Assert.Equal(30f, money.GetTotalMoney());
                Assert.Equal(30f, host.Engine.Prefs.GetFloat(MoneyManager.TotalMoneyKey));
                host.Step(1, Dt);
            }

            // The first host is disposed by now, so the 30 can only come from what was stored in
            // the folder.
            var (again, reloaded) = StartScene(dataPath: dataPath);
            using (again)
            {
                Assert.Equal(30f, reloaded.GetTotalMoney());
            }
        }
        finally
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_non_finite_change_is_ignored_with_a_log_line(float change)
    {
        var (host, money) = StartScene();
        using var _ = host;
        host.ExpectError("ignored a non-finite money change");
        // A total other than zero comes first, so an ignored change can be told from one that
        // resets the total.
        money.SetMoney(12.5f);

        money.SetMoney(change);

        Assert.Equal(12.5f, money.GetTotalMoney());
        Assert.True(host.Log.Contains("non-finite money change"));
    }

    /// <summary>
    /// 1e39 is a valid JSON number but beyond the largest float, about 3.4e38. JSON has no literal
    /// for NaN or infinity, so those two stand in quotes.
    /// </summary>
    [Theory]
    [InlineData("1e39")]
    [InlineData("-1e39")]
    [InlineData("\"NaN\"")]
    [InlineData("\"Infinity\"")]
    public void A_stored_total_that_is_not_finite_reads_as_zero_and_takes_sound_changes(string stored)
    {
        var dataPath = Path.Combine(Path.GetTempPath(), "scraphook-money-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataPath);
        try
        {
            File.WriteAllText(Path.Combine(dataPath, "preferences.json"),
                "{\"floats\": {\"" + MoneyManager.TotalMoneyKey + "\": " + stored + "}}");
            var (host, money) = StartScene(dataPath: dataPath);
            using var _ = host.ExpectError("not a finite number");

            Assert.Equal(0f, money.GetTotalMoney());
            Assert.True(host.Log.Contains("not a finite number"));
            // A NaN or infinite total would swallow this sum, so reaching exactly 50 shows that
            // counting really began again from zero.
            money.SetMoney(50f);
            Assert.Equal(50f, money.GetTotalMoney());
        }
        finally
        {
            Directory.Delete(dataPath, recursive: true);
        }
    }

    [Fact]
    public void A_change_that_would_overflow_the_total_is_ignored_with_a_log_line()
    {
        var (host, money) = StartScene();
        using var _ = host.ExpectError("past the largest amount");
        money.SetMoney(3e38f);

        // Each amount fits a float, but together they make 6e38, past the limit of about 3.4e38,
        // so the total must stay at the first one.
        money.SetMoney(3e38f);

        Assert.Equal(3e38f, money.GetTotalMoney());
        Assert.True(host.Log.Contains("past the largest amount"));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, 0)]
    [InlineData(3, 3)]
    public void CreateMoney_copies_the_piece_at_the_spawn_point_without_starting_it(int count, int expected)
    {
        var (host, money) = StartScene();
        using var _ = host;
        money.moneyPiece = CreatePieceTemplate(host.Engine, 10f);
        // The template is turned so that the identity rotation checked below cannot simply have
        // been copied from it.
        money.moneyPiece.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(1f, 0.5f, 0.2f);
        var spawn = new Vector3(4f, 1f, -2f);

        money.CreateMoney(count, spawn);
        // 120 steps make 1.2 s, longer than a started piece needs to pay, so the zero total at the
        // end shows that none was started.
        host.Step(120, Dt);

        var pieces = new List<Money>();
        money.FindObjectsOfTypeAll(pieces);
        // The search can return the template as well, and it must not count as a copy.
        pieces.Remove(money.moneyPiece);
        Assert.Equal(expected, pieces.Count);
        Assert.All(pieces, piece =>
        {
            Assert.Equal(spawn, piece.Transform.Position);
            Assert.Equal(Quaternion.Identity, piece.Transform.Rotation);
            Assert.Null(piece.Transform.Parent);
            Assert.False(piece.isAnimationStarted);
        });
        Assert.Equal(0f, money.GetTotalMoney());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(99)]
    public void A_piece_credits_its_amount_once_between_its_burst_and_its_vanishing(int seed)
    {
        var (host, money) = StartScene(seed);
        using var _ = host;
        var piece = host.Engine.Instantiate(CreatePieceTemplate(host.Engine, 10f));
        var start = piece.Transform.Position;

        piece.StartAnimation(null);
        var jittered = piece.Transform.Position - start;
        // A second start must do nothing: the random shift is applied at once on the first call,
        // and another one would move the piece again.
        piece.StartAnimation(null);
        Assert.Equal(start + jittered, piece.Transform.Position);
        Assert.InRange(jittered.X, -1f, 1f);
        Assert.InRange(jittered.Y, 0f, 1f);
        Assert.InRange(jittered.Z, -1f, 1f);

        var creditedAt = -1f;
        var changes = 0;
        var last = money.GetTotalMoney();
        for (var t = Dt; t <= 1.5f; t += Dt)
        {
            host.Step(1, Dt);
            // Starting the piece again in each step while it lives tries to provoke a second
            // credit. The count of changes must still be 1.
            if (piece.IsAlive()) piece.StartAnimation(null);
            var total = money.GetTotalMoney();
            if (total == last) continue;
            changes++;
            creditedAt = t;
            last = total;
        }

        Assert.Equal(1, changes);
        Assert.Equal(10f, money.GetTotalMoney());
        // The credit is noticed only after the step in which it happens, so the upper limit allows
        // one step more.
        Assert.InRange(creditedAt, 0.35f, 1.05f + Dt);
        // The piece is destroyed by this time, but its C# object can still be read.
        Assert.True(piece.canGoToTarget);
        Assert.False(piece.IsAlive());
    }
}
