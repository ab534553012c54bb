using Kelvane.Zombie.UI;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>Builds the game's two scenes in code and starts the app in the start-up scene.</summary>
public static class GameScenes
{
    public const string LoadingSceneName = "Loading";
    public const string MainSceneName = "MainNewUI";

    /// <summary>World units of the visible height at the normal camera size.</summary>
    public const float WorldHeight = LoadingGameRoot.NormalCameraSize * 2f;

    public static void Launch(GameWorld world)
    {
        world.LoadScene(BuildLoadingScene(), additive: false);
    }

    public static Scene BuildLoadingScene()
    {
        var scene = new Scene(LoadingSceneName);
        var cameraNode = new Node("Main Camera");
        cameraNode.AddComponent<Camera>().OrthographicSize = LoadingGameRoot.NormalCameraSize;
        scene.Add(cameraNode);

        var root = new Node("LoadingRoot");
        root.AddComponent<LoadingGameRoot>();
        scene.Add(root);
        LoadingSceneLayout.Build(scene.Add(new Node("Splash")));
        return scene;
    }

    public static Scene BuildMainScene()
    {
        var scene = new Scene(MainSceneName);
        var root = new Node("GameRoot");
        // Built inactive: nothing wakes before the whole tree exists and the scene is loaded.
        root.SetActive(false);
        AddTagged(root, "RootView", "RootView").AddComponent<RootView>();
        AddTagged(root, "ZombieRoot", StartCommand.ZombieRootTag);
        AddTagged(root, "GasRootIcon", GameRoot.GasRootIconTag);
        new Node("SampleTimer").SetParent(root);
        root.Find("SampleTimer")!.AddComponent<SampleTimer>();
        new Node("GameCommonServices").SetParent(root);
        root.Find("GameCommonServices")!.AddComponent<GameCommonServices>();
        root.Find("GameCommonServices")!.AddComponent<GoogleConversionTracking>();
        MainScreenLayout.Build(root);
        RoomTowerLayout.Build(root);
        TutorialLayout.Build(root);
        root.AddComponent<GameRoot>();
        scene.Add(root);
        return scene;
    }

    /// <summary>Loads the main scene additively, then wakes it: the root builds the game context first.</summary>
    public static Scene LoadMainScene(GameWorld world)
    {
        var scene = BuildMainScene();
        world.LoadScene(scene, additive: true);
        foreach (var root in scene.Roots)
        {
            root.SetActive(true);
        }

        return scene;
    }

    private static Node AddTagged(Node parent, string name, string tag)
    {
        var node = new Node(name) { Tag = tag };
        node.SetParent(parent);
        return node;
    }
}
