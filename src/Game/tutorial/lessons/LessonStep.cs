using System.Collections;
using Kelvane.Utils;
using Kelvane.Zombie.Common;
using Kelvane.Zombie.Model;
using Shelter.Engine;

namespace Kelvane.Zombie;

/// <summary>
/// What the one-off lessons add to a tutorial step: a story whose end is heard only for that story, the wait for a
/// quiet screen, listeners that drop themselves after one call and a target check that ends the lesson cleanly.
/// </summary>
public abstract class LessonStep : TutorialStep
{
    /// <summary>
    /// Shows <paramref name="name"/>; <paramref name="onEnd"/> runs once when that story ends. The end of any other
    /// story (another lesson's) is ignored, so two lessons never advance on each other's stories.
    /// </summary>
    protected static void ShowOwnStory(StoryName name, Action onEnd)
    {
        void Handler(int story)
        {
            if (story != (int)name)
            {
                return;
            }

            RemoveEndHandler(Handler);
            onEnd();
        }

        ShowStory(name, Handler);
    }

    /// <summary>
    /// As <see cref="ShowOwnStory"/> for a story shown during a battle: the battle's scene lies over the story panel, so
    /// its hit areas rest while the story shows, or the story could not be tapped through.
    /// </summary>
    protected static void ShowBattleStory(StoryName name, Action onEnd)
    {
        var blocked = new List<HitArea>();
        if (BattleRoot() is { } root)
        {
            blocked.AddRange(root.GetComponentsInChildren<HitArea>().Where(a => a.Enabled));
            blocked.ForEach(a => a.Enabled = false);
        }

        ShowOwnStory(name, () =>
        {
            foreach (var area in blocked)
            {
                if (!area.Node.IsDestroying)
                {
                    area.Enabled = true;
                }
            }

            onEnd();
        });
    }

    /// <summary>The top node of the running battle's scene, if a battle is on screen.</summary>
    private static Node? BattleRoot()
    {
        var node = Find<BattleWinPopup>()?.Node ?? Find<Kelvane.Zombie.Battle.HUDActiveAbilityMediator>()?.view.Node;
        while (node?.Parent != null)
        {
            node = node.Parent;
        }

        return node;
    }

    /// <summary>Runs <paramref name="then"/> once the screen is quiet: normal state and no popup, tested once a frame.</summary>
    protected static void WhenQuiet(Action then, float pause = 0f) => Runner.StartCoroutine(WaitQuiet(then, pause));

    private static IEnumerator WaitQuiet(Action then, float pause)
    {
        if (pause > 0f)
        {
            yield return new WaitForSeconds(pause);
        }

        while (!IsQuiet)
        {
            yield return null;
        }

        then();
    }

    /// <summary>Runs <paramref name="then"/> after <paramref name="pause"/>, once the state is normal (popups not tested).</summary>
    protected static void WhenNormal(Action then, float pause = 0f) => Runner.StartCoroutine(WaitNormal(() => true, then, pause));

    /// <summary>As <see cref="WhenNormal"/>, also waiting for <paramref name="condition"/>.</summary>
    protected static void WhenNormal(Func<bool> condition, Action then, float pause = 0f) => Runner.StartCoroutine(WaitNormal(condition, then, pause));

    private static IEnumerator WaitNormal(Func<bool> condition, Action then, float pause)
    {
        if (pause > 0f)
        {
            yield return new WaitForSeconds(pause);
        }

        while (Signals.gameState.currentState != GameState.Normal || !condition())
        {
            yield return null;
        }

        then();
    }

    public static bool IsQuiet => Signals.gameState.currentState == GameState.Normal && Signals.popupController.currentPopup == null;

    /// <summary>Listens to <paramref name="evt"/> until its first call.</summary>
    protected static void Once(GameEvent evt, Action<object?> handler)
    {
        void Handler(object? payload)
        {
            Dispatcher.RemoveListener(evt, Handler);
            handler(payload);
        }

        Dispatcher.AddListener(evt, Handler);
    }

    /// <summary>
    /// The control a lesson is about to point at; when it is missing the lesson says so and ends instead of throwing.
    /// </summary>
    protected bool Has<T>(T? target, string what)
        where T : class
    {
        if (target != null)
        {
            return true;
        }

        Debugger.LogWarning($"{GetType().Name}: {what} is missing; the lesson ends here.");
        return false;
    }

    protected static IPopupController Popups => Signals.popupController;

    protected static T? Find<T>()
        where T : class => ServiceLocator.IsSet<T>() ? ServiceLocator.Get<T>() : null;

    /// <summary>Shows or hides a highlight; one already gone is left alone.</summary>
    protected static void Show(Node? fx, bool shown)
    {
        if (fx != null && !fx.IsDestroying)
        {
            fx.SetActive(shown);
        }
    }

    /// <summary>Moves a highlight under another control (keeping it when it exists) or takes a new one from the pool.</summary>
    protected static Node Place(ref Node? fx, string resource, Node parent, System.Numerics.Vector2 local = default)
    {
        if (fx == null || fx.IsDestroying)
        {
            fx = Spawn(resource, parent, local);
        }
        else
        {
            fx.SetParent(parent);
            fx.LocalPosition = local;
            fx.LocalScale = System.Numerics.Vector2.One;
            fx.SetActive(true);
        }

        return fx;
    }
}
