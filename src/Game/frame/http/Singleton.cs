using Shelter.Engine;

namespace Kelvane.Utilities;

/// <summary>
/// A component that exists once: found in the loaded scenes, or created on its own scene object on first use.
/// Once the app quits no new object is made.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    public const string HostObjectName = "*_RequestManager_*";

    private static T? m_Instance;
    private static bool onClose;

    static Singleton() => Kelvane.Zombie.GameStatics.Register(() =>
    {
        m_Instance = null;
        onClose = false;
    });

    public static T? instance
    {
        get
        {
            if (m_Instance != null && (m_Instance.IsDestroying || m_Instance.IsDestroyed))
            {
                m_Instance = null;
            }

            if (m_Instance == null)
            {
                m_Instance = GameWorld.Current.FindObjectOfType<T>();
                if (m_Instance == null && !onClose && !GameWorld.Current.IsQuitting)
                {
                    var node = new Node(HostObjectName);
                    HostScene().Add(node);
                    m_Instance = node.AddComponent<T>();
                    m_Instance.Init();
                }
            }

            return m_Instance;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        if (m_Instance == null || m_Instance.IsDestroying)
        {
            m_Instance = (T)this;
        }
    }

    protected override void OnApplicationQuit()
    {
        base.OnApplicationQuit();
        m_Instance = null;
        onClose = true;
    }

    protected virtual void Init()
    {
    }

    // The first loaded scene is the start-up scene, which stays for the whole run.
    private static Scene HostScene()
    {
        var world = GameWorld.Current;
        if (world.Scenes.Count > 0 && world.Scenes[0] is { } scene)
        {
            return scene;
        }

        var own = new Scene(HostObjectName);
        world.LoadScene(own, additive: true);
        return own;
    }
}
