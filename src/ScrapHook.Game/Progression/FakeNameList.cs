using System.Collections.ObjectModel;

namespace ScrapHook.Game.Progression;

/// <summary>Invented names shown on the ranking board for the computer cars.</summary>
public static partial class FakeNameList
{
    /// <summary>Read-only: the fight draws from it for every opponent, so nothing may change it.</summary>
    public static readonly ReadOnlyCollection<string> spBotNames = Array.AsReadOnly(CreateNames());
}
