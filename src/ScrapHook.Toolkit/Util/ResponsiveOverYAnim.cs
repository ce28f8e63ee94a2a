using ScrapHook.Platform.Rendering;
using ScrapHook.Platform.Scenes;
using ScrapHook.Toolkit.Services;

namespace ScrapHook.Toolkit.Util;

/// <summary>
/// On a tall phone, switches the menu animation and every entry of <see cref="anims"/> to the variant of their clip
/// named with "_over" appended; then the menu animation plays its clip and keeps it as the one it plays
/// automatically. Runs at creation; without a menu animation it does nothing.
/// </summary>
public sealed class ResponsiveOverYAnim : Behaviour
{
    public const string OverSuffix = "_over";

    public Animation[] anims = [];
    public Animation? menuAnim;

    protected override void Awake()
    {
        if (menuAnim is null)
        {
            return;
        }
        if (Global.isOverYPhone)
        {
            SwitchToOver(menuAnim);
            foreach (var anim in anims)
            {
                SwitchToOver(anim);
            }
        }
        if (menuAnim.Clip is { } clip)
        {
            menuAnim.playAutomatically = clip.name;
            menuAnim.Play(clip.name);
        }
    }

    private static void SwitchToOver(Animation? anim)
    {
        if (anim?.Clip is { } clip)
        {
            anim.playAutomatically = clip.name + OverSuffix;
        }
    }
}
