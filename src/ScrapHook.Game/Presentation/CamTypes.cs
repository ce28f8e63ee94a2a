namespace ScrapHook.Game.Presentation;

/// <summary>The situations the camera rig frames; each has a <see cref="CamSettings"/> row on the rig.</summary>
public enum CamTypes
{
    Standart = 0,
    LevelComplete = 1,
    LevelFail = 2,
    EndGame = 3,
    HRUpgrade = 4,
    BossUpgrade = 5,
    Upgrade = 6,
    LevelEnd = 7,
    Start = 8,
    LevelEndPlayerWin = 9,
    CarZoomCam = 10,

    /// <summary>Never requested; in a tutorial row it means the tutorial leaves the camera alone.</summary>
    None = 11,
    TutorialZoomCam = 12,
}
