/*
 * Checks which async state machine types RoutineWarmUp.Prepare returns for the game and the
 * toolkit assembly. Routines are looked up by method name through reflection, and one ordinary
 * async method of the toolkit must be left out.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using ScrapHook.Game.Cars;
using ScrapHook.Game.Presentation;
using ScrapHook.Platform.Routines;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Game.Tests.Flow;

public sealed class RoutineWarmUpTests
{
    // The routines whose first start and wait compiled code inside a fight frame; an ordinary async method is none.
    [Fact]
    public void The_warm_up_compiles_the_routines_of_the_game_and_the_toolkit_and_nothing_else()
    {
        var game = RoutineWarmUp.Prepare(typeof(Car).Assembly);
        var toolkit = RoutineWarmUp.Prepare(typeof(UtilScript).Assembly);

        Assert.Contains(StateMachineOf(typeof(Car), "LastCarLeft"), game);
        Assert.Contains(StateMachineOf(typeof(Harpoon), "ReachedStartPos"), game);
        Assert.Contains(StateMachineOf(typeof(UIManager), "ShowLevelEnd"), game);
        Assert.NotEmpty(toolkit);
        Assert.DoesNotContain(StateMachineOf(typeof(DesktopDeviceServices), "GetAsync"), toolkit);
    }

    /// <summary>
    /// Reads the state machine type off the method's AsyncStateMachineAttribute, so a renamed or no
    /// longer async method fails here with a null reference.
    /// </summary>
    private static Type StateMachineOf(Type owner, string method) =>
        owner.GetMethod(method, BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static)!
            .GetCustomAttribute<AsyncStateMachineAttribute>()!.StateMachineType;
}
