using System.Collections;
using System.Globalization;
using Kelvane.Utils;
using Kelvane.Zombie.Model;

namespace Kelvane.Zombie;

/// <summary>
/// Developer script steps for pictures of the lessons (registered only while cheats are allowed): "lesson NAME" (starts
/// the one-off lesson of that class now), "lesson-stage N" (sets the first-chest lesson's saved stage), "banner N"
/// (plays the mission banner with a reward of N diamonds).
/// </summary>
public static class LessonDevSteps
{
    public static readonly IReadOnlyDictionary<string, Func<ITutorialStep>> Lessons = new Dictionary<string, Func<ITutorialStep>>(StringComparer.Ordinal)
    {
        [nameof(LuckyWheelStep)] = () => new LuckyWheelStep(),
        [nameof(MovingOnStep)] = () => new MovingOnStep(),
        [nameof(SurvivorUpgradeStep)] = () => new SurvivorUpgradeStep(),
        [nameof(BluePrintStep)] = () => new BluePrintStep(),
        [nameof(ManagerIntroductionStep)] = () => new ManagerIntroductionStep(),
        [nameof(HireManagerToWorkShopStep)] = () => new HireManagerToWorkShopStep(),
        [nameof(FirstTimeOpenChestStep)] = () => new FirstTimeOpenChestStep(),
        [nameof(FirstTimeBattleStep)] = () => new FirstTimeBattleStep(),
        [nameof(FirstTimeWinBattleStep)] = () => new FirstTimeWinBattleStep(),
    };

    public static void Register()
    {
        if (!GlobalSettings.allowCheat)
        {
            return;
        }

        DevScriptSteps.Register("lesson", words => StartLesson(words.Length > 1 ? words[1] : string.Empty));
        DevScriptSteps.Register("lesson-stage", words =>
        {
            ServiceLocator.Get<IPlayerData>().Tutorial.FirstTimeOpenChestState = Number(words);
            return null;
        });
        DevScriptSteps.Register("banner", words =>
        {
            ServiceLocator.Get<TutorialRewards>().MissionCompleted("Mission complete!", Number(words), null, TutorialRewards.ShownY);
            return null;
        });
    }

    private static IEnumerator? StartLesson(string name)
    {
        if (Lessons.TryGetValue(name, out var create))
        {
            create().Start();
        }
        else
        {
            Debugger.LogWarning($"Developer script: no lesson \"{name}\".");
        }

        return null;
    }

    private static int Number(string[] words) =>
        words.Length > 1 && int.TryParse(words[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
