/*
 * Drives the story panel of a started game with a small script, so that lines, events and
 * background can be checked without playing a lesson. The constructor swaps in the script and
 * records the panel's three events in _calls as text, which lets a test compare their order as one
 * string. xUnit builds a new instance per test case, so that list starts empty; Dispose ends the
 * run before the device under it.
 */
using Kelvane.Zombie;
using Shelter.Game.Tests.Data.Load;
using static Shelter.Game.Tests.Tutorial.TutorialSession;

namespace Shelter.Game.Tests.Tutorial;

public sealed class StoryTests : IDisposable
{
    private readonly Device _device = new();
    private readonly GameRun _run;
    private readonly List<string> _calls = new();

    public StoryTests()
    {
        _run = _device.Start();
        _run.Host.RunSeconds(0.3f);
        // The script names stories by number as well as by enum name, gives Upgrade no lines and
        // has no entry for Zombie; the cases below rely on all three.
        Panel.StoryData = StoryConfig.Parse("""
            {"Config": [
              {"Name": 0, "Data": [{"Message": "TID_STORY_GAMEINTRODUCTION_1", "Character": "chief"},
                                   {"Message": "TID_STORY_GAMEINTRODUCTION_2", "Character": "mechanic"}]},
              {"Name": "LevelUp", "Data": [{"Message": "TID_STORY_LEVELUP_1", "Character": "scout"}]},
              {"Name": "Upgrade", "Data": []}
            ]}
            """);
        Panel.OnStartMission += n => _calls.Add("start " + n);
        Panel.OnNextStory += i => _calls.Add("line " + i);
        Panel.OnEndMission += n => _calls.Add("end " + n);
    }

    public void Dispose()
    {
        _run.Dispose();
        _device.Dispose();
    }

    [Theory]
    [InlineData(StoryName.GameIntroduction, 2, "start 0,line 0,line 1,end 0")]
    [InlineData(StoryName.LevelUp, 1, "start 1,line 0,end 1")]
    [InlineData(StoryName.Upgrade, 0, "start 2,end 2")]
    // A story the file lacks ends at once, so nobody waits for it.
    [InlineData(StoryName.Zombie, 0, "start 5,end 5")]
    public void EachTapShowsTheNextLineAndTheTapAfterTheLastEndsTheStory(StoryName name, int taps, string calls)
    {
        Panel.ShowStory(name);
        Assert.Equal(taps, _run.TapThroughStory());
        Assert.Equal(calls, string.Join(",", _calls));
        Assert.False(Panel.IsShowing);
        Assert.False(Panel.fadeBG.ActiveSelf);
        Assert.Equal(name, Panel.CurrentStory!.Name);
    }

    [Fact]
    public void TheLineShowsItsTextAndPortraitAndTheIconOnlyOnTheIntroductionsSecondLine()
    {
        Panel.ShowStory(StoryName.GameIntroduction);
        _run.Host.RunSeconds(1.1f);
        Assert.Equal(QXGameStory.FadeAlpha, Panel.fadeBG.GetComponent<Shelter.Engine.SpriteRenderer>()!.Color.A, 2);
        Assert.Equal(Localization.Get("TID_STORY_GAMEINTRODUCTION_1"), Panel.textConversation.Text);
        Assert.Equal("character_chief", Panel.spCharacter.SpriteName);
        Assert.False(Panel.specialIcon.ActiveSelf);
        Panel.OnBackGroundClick();
        Assert.Equal("character_mechanic", Panel.spCharacter.SpriteName);
        Assert.True(Panel.specialIcon.ActiveSelf);
        Panel.OnBackGroundClick();
        Panel.ShowStory(StoryName.LevelUp);
        Assert.False(Panel.specialIcon.ActiveSelf);
    }

    [Fact]
    public void ANewStoryWithinASecondOfTheLastOnesEndKeepsItsDimmedBackground()
    {
        Panel.ShowStory(StoryName.LevelUp);
        _run.Host.RunSeconds(0.6f);
        Panel.OnBackGroundClick();
        // The next story starts 0.5 s after the last one's end, and the 1.5 s after that run past
        // the second in which the old ending could still hide the background.
        _run.Host.RunSeconds(0.5f);
        Panel.ShowStory(StoryName.GameIntroduction);
        _run.Host.RunSeconds(1.5f);
        Assert.True(Panel.fadeBG.ActiveSelf);
        Assert.True(Panel.IsShowing);
    }

    [Fact]
    public void AHandlerMayRemoveItselfWhileTheOthersStillHearTheEnd()
    {
        var heard = new List<string>();
        Action<int>? self = null;
        self = n =>
        {
            heard.Add("self");
            Panel.OnEndMission -= self;
        };
        Panel.OnEndMission += self;
        Panel.OnEndMission += _ => heard.Add("other");
        Panel.ShowStory(StoryName.Upgrade);
        Panel.ShowStory(StoryName.Upgrade);
        // Upgrade has no lines, so each ShowStory raises the end at once: the first call reaches
        // both handlers, the second only the one still subscribed.
        Assert.Equal(new[] { "self", "other", "other" }, heard);
    }
}
