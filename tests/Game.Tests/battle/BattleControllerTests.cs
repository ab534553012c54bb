/*
 * Checks how passive abilities and missing sheet rows change a battle's numbers. The first test
 * runs the passive's calculation alone on a fresh data object; the others build a whole tower,
 * start a battle and read its controller. Rooms and abilities must be set before the start,
 * because the summed bonuses are read as soon as it returns.
 */
using Kelvane.Database.Google;
using Kelvane.Utils;
using Kelvane.Zombie;
using Kelvane.Zombie.Battle;
using Kelvane.Zombie.Model;

namespace Shelter.Game.Tests.Battle;

public sealed class BattleControllerTests
{
    /// <summary>
    /// Base health is 10. The fraction is dropped toward zero: 2.7 adds 2, and -1.5 takes 1, where
    /// rounding down would take 2 and leave 8.
    /// </summary>
    [Theory]
    [InlineData(PassiveBonusType.PernaltyZombie, 2.7f, 0f, 1, 12)]
    [InlineData(PassiveBonusType.PernaltyZombie, -1.5f, 0f, 1, 9)]
    [InlineData(PassiveBonusType.PernaltyZombie, 2f, 0.5f, 3, 13)]
    public void APenaltyPassiveChangesTheStartingHealthByItsWholePart(PassiveBonusType type, float first, float perLevel, int level, int health)
    {
        var data = new AdditionalData();
        BattlePassiveSkill.Init(new PassiveAbilityRawData { PASSIVEBONUSTYPE = type, Firstbonus = first, Firstupgradebonus = perLevel }, level, data);
        Assert.Equal(health, BattleConstant.DEFAUTL_BATTLE_HEALTH + data.additionalBattleHealth);
    }

    [Fact]
    public void PassivesOfUnlockedRoomsAddUpAndActiveOrMissingOnesAddNothing()
    {
        using var battle = new BattleFixture(rooms: 3);
        var rooms = battle.Tower.Rooms;
        var collection = battle.Tower.Get<IWeaponAndAbilityCollection>();
        var sheet = ConfigReader.ReadPassiveAbilityData().Rows;
        var sand = new PassiveAbilityData("SandBags", Array.Find(sheet, r => r.Name == "SandBags")!) { Level = 3 };
        var peel = new PassiveAbilityData("BananaPeel", Array.Find(sheet, r => r.Name == "BananaPeel")!) { Level = 1 };
        collection.passiveAbilityCollection.data.AddRange(new[] { sand, peel });
        rooms[0].model.AbilityName = "SandBags";
        rooms[1].model.AbilityName = "BananaPeel";
        rooms[2].model.AbilityName = "Freeze";
        // Three rooms are built, so this fourth one is locked and its SandBags must not count a
        // second time.
        rooms[3].model.AbilityName = "SandBags";

        battle.Start();
        var data = ServiceLocator.Get<IBattleGlobalProperties>().additionalData;
        Assert.Equal(13, battle.Controller.BattleHealth);
        Assert.Equal(0.92f, data.zombieSpeed, 4);
        Assert.Equal((1f, 1f, 1f), (data.damage, data.attackSpeed, data.zombieHP));
    }

    [Fact]
    public void AZombieWithoutASheetRowIsSkippedAndTheWaveStillEnds()
    {
        using var battle = new BattleFixture(wave: 0);
        battle.Start();
        var c = (BattleController)battle.Controller;
        // The controller exists only after the start, so the empty sheet is swapped in here. The
        // five zombies still count as generated, which lets the wave end, yet none reaches the
        // gate, so health stays 10.
        c.ZombieConfig = new Kelvane.Database.Google.Zombie();
        battle.Host.RunUntil(() => c.IsFinished, 60f);
        Assert.Equal(5, c.TotalZombieGenerated);
        Assert.Empty(c.ZombieCollection);
        Assert.Equal(10, c.BattleHealth);
    }
}
