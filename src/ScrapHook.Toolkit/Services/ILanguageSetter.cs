namespace ScrapHook.Toolkit.Services;

/// <summary>A component that fills its label or picture from the current language; refreshed after a switch.</summary>
public interface ILanguageSetter
{
    void Set();
}
