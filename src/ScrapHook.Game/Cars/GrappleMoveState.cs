namespace ScrapHook.Game.Cars;

/// <summary>Where a harpoon's grapple is flying.</summary>
public enum GrappleMoveState
{
    /// <summary>Outward flight of a throw.</summary>
    MovingToCarPart = 0,

    /// <summary>Return to the idle point.</summary>
    MovingToStartPos = 1,

    /// <summary>Dragging a ripped part to the thrower's part destroyer.</summary>
    MovingToPartDestroyer = 2,
}
