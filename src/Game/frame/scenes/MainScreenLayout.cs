using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>Builds the main screen's views into the main scene's root.</summary>
public static class MainScreenLayout
{
    public static void Build(Node root)
    {
        BuildShell(root);
        if (root.Find(ShellLayout.UiRootName + "/PopupPanel") is { } popups)
        {
            SyncPopupsLayout.Build(popups);
        }
    }

    /// <summary>Top HUD, bottom bar, popups and banner.</summary>
    private static void BuildShell(Node root) => ShellLayout.Build(root);
}
