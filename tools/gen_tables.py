#!/usr/bin/env python3
"""Generates the game's balance tables (src/Game/assets/tables/*.csv) and JSON text assets
(src/Game/assets/Data, src/Game/assets/SplashSceneData) from the curves below.

Run from the repository root:  python3 tools/gen_tables.py [--report]
--report prints the room-building timeline and the wave difficulty table used in BALANCE.md.
"""
import csv
import json
import math
import os
import sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Game", "assets")
TABLES = os.path.join(ROOT, "tables")
DATA = os.path.join(ROOT, "Data")
SPLASH = os.path.join(ROOT, "SplashSceneData")


def sig(x, digits=2):
    """Rounds to a number of significant digits, so prices read like prices."""
    if x <= 0:
        return 0
    e = math.floor(math.log10(x)) - digits + 1
    v = round(x / 10 ** e) * 10 ** e
    return int(v) if e >= 0 else round(v, -e)


def fmt(v):
    if isinstance(v, float):
        if v == int(v) and abs(v) < 1e15:
            return str(int(v))
        return repr(round(v, 6))
    if isinstance(v, list):
        return "|".join(fmt(x) for x in v)
    return str(v)


def write_csv(name, columns, rows):
    os.makedirs(TABLES, exist_ok=True)
    with open(os.path.join(TABLES, name + ".csv"), "w", newline="") as f:
        w = csv.writer(f, lineterminator="\n")
        w.writerow(columns)
        for r in rows:
            w.writerow([fmt(r[c]) for c in columns])


def write_json(folder, name, value):
    os.makedirs(folder, exist_ok=True)
    with open(os.path.join(folder, name + ".json"), "w") as f:
        json.dump(value, f, indent=2)
        f.write("\n")


# ---------------------------------------------------------------- rooms

ROOM_NAMES = ["Bedroom", "Garden", "Kitchen", "Workshop", "Infirmary", "Laundry", "Armory", "Greenhouse",
              "Radio Room", "Water Plant", "Generator", "Laboratory", "Garage", "Gym", "Command Center"]
ROOM_TEXT = ["Beds for the survivors.", "Vegetables that grow on gas.", "Hot soup keeps spirits up.",
             "Scrap turned into tools.", "Patches up the wounded.", "Clean clothes, clean gas.",
             "Where the weapons are kept.", "Plants under purple lamps.", "Listens for other survivors.",
             "Filters water from the rain.", "Burns junk into power.", "Experiments on zombie goo.",
             "Keeps the moving-on car running.", "Strong survivors fight better.", "Runs the whole shelter."]
CYCLE = [2, 4, 6, 9, 12, 18, 24, 36, 48, 72, 96, 144, 192, 288, 384]
# gas per second of a level-1 room; each room is about 4.4 times the last
RPS = [0.5 * 4.4 ** i for i in range(15)]
GROWTH = [1.07, 1.07, 1.075, 1.075, 1.08, 1.08, 1.085, 1.085, 1.09, 1.09, 1.095, 1.095, 1.10, 1.10, 1.10]
# seconds of play (with sensible level-ups) between building one room and the next
BUILD_GAP = [0, 12, 30, 60, 90, 120, 180, 240, 360, 480, 600, 780, 960, 1200, 1500]
BLUEPRINTS = [0] * 9 + [4, 4, 6, 6, 8, 8]
WEAPON_DAMAGE_MULTIPLIER = [1.0] * 5 + [1.5] * 5 + [2.0] * 5

SINGLE_ACHIEVEMENTS = [
    # level, bonus type, value, display, message
    (25, "Profit", 2.0, "Profit x2", "The room earns twice as much gas"),
    (50, "CollectingTimeSpeed", 2.0, "Speed x2", "The room works twice as fast"),
    (75, "AtkDmg", 0.25, "Damage +25%", "The room's weapon hits harder"),
    (100, "Profit", 2.0, "Profit x2", "The room earns twice as much gas"),
    (150, "AtkSpeed", 0.25, "Attack speed +25%", "The room's weapon fires faster"),
    (200, "Profit", 3.0, "Profit x3", "The room earns three times as much gas"),
    (250, "CollectingTimeSpeed", 2.0, "Speed x2", "The room works twice as fast"),
    (300, "AtkDmg", 0.5, "Damage +50%", "The room's weapon hits much harder"),
    (400, "Profit", 3.0, "Profit x3", "The room earns three times as much gas"),
    (500, "Profit", 4.0, "Profit x4", "The room earns four times as much gas"),
    (600, "AtkSpeed", 0.5, "Attack speed +50%", "The room's weapon fires much faster"),
    (800, "Profit", 5.0, "Profit x5", "The room earns five times as much gas"),
    (1000, "Profit", 10.0, "Profit x10", "The room earns ten times as much gas"),
]
ALL_ACHIEVEMENTS = [
    (25, "Profit", 2.0, "All profit x2", "Every room earns twice as much gas"),
    (50, "Profit", 2.0, "All profit x2", "Every room earns twice as much gas"),
    (100, "CollectingTimeSpeed", 2.0, "All speed x2", "Every room works twice as fast"),
    (150, "Profit", 3.0, "All profit x3", "Every room earns three times as much gas"),
    (200, "Profit", 3.0, "All profit x3", "Every room earns three times as much gas"),
    (300, "CollectingTimeSpeed", 2.0, "All speed x2", "Every room works twice as fast"),
    (400, "Profit", 5.0, "All profit x5", "Every room earns five times as much gas"),
]


def room_bonus(level):
    """Profit and speed factors a room has earned from its single-room achievements at that level."""
    profit, speed = 1.0, 1.0
    for lv, kind, value, _, _ in SINGLE_ACHIEVEMENTS:
        if level >= lv:
            if kind == "Profit":
                profit *= value
            elif kind == "CollectingTimeSpeed":
                speed *= value
    return profit, speed


def room_rps(i, level):
    profit, speed = room_bonus(level)
    return level * RPS[i] * profit * speed


def level_price(i, level):
    """Price of going from level to level + 1."""
    return UPGRADE_START[i] * GROWTH[i] ** (level + 1)


# first level-up of a room costs about 6 of its level-1 cycles
UPGRADE_START = [RPS[i] * CYCLE[i] * 3.0 / GROWTH[i] ** 2 for i in range(15)]


def simulate_rooms():
    """A player who collects every cycle and buys a level-up only while it pays for itself within a payback limit;
    whatever is left is saved for the next room. The next room's price is set to what was saved after its gap."""
    levels = [0] * 15
    prices = [0.0] * 15
    timeline = []
    gas = 0.0
    t = 0.0
    levels[0] = 1
    timeline.append((1, 0.0, 0.0))
    for k in range(1, 15):
        gap = BUILD_GAP[k]
        payback = max(20.0, gap * 0.6)
        saved = 0.0
        spent_window = 0.0
        step = 1.0
        while spent_window < gap:
            income = sum(room_rps(i, levels[i]) for i in range(15) if levels[i] > 0)
            saved += income * step
            spent_window += step
            # greedy level-ups with short payback
            while True:
                best = None
                for i in range(15):
                    if levels[i] == 0:
                        continue
                    cost = level_price(i, levels[i])
                    gain = room_rps(i, levels[i] + 1) - room_rps(i, levels[i])
                    if gain <= 0:
                        continue
                    pb = cost / gain
                    if pb < payback and cost <= saved and (best is None or pb < best[0]):
                        best = (pb, i, cost)
                if best is None:
                    break
                saved -= best[2]
                levels[best[1]] += 1
        prices[k] = sig(max(saved, 1.0))
        t += gap
        levels[k] = 1
        timeline.append((k + 1, t, prices[k], list(levels)))
    return prices, timeline


def rooms():
    prices, timeline = simulate_rooms()
    prices[1] = 15  # the tutorial asks for 15 gas before the second room
    rows = []
    for i in range(15):
        rows.append(dict(id=i + 1, displayname=ROOM_NAMES[i], description=ROOM_TEXT[i], baseloadingtime=CYCLE[i],
                         basesellingprice=sig(RPS[i] * CYCLE[i], 3), upgradestartingprice=sig(UPGRADE_START[i], 3),
                         paymenttype="Gas", priceupgradeincreasingperlevel=GROWTH[i],
                         weapondamagemultiplier=WEAPON_DAMAGE_MULTIPLIER[i]))
    write_csv("RoomInfo", ["id", "displayname", "description", "baseloadingtime", "basesellingprice",
                           "upgradestartingprice", "paymenttype", "priceupgradeincreasingperlevel",
                           "weapondamagemultiplier"], rows)
    write_json(DATA, "RoomUnlockCondition",
               [dict(FloorNumber=i + 1, Price=float(prices[i]), PaymentType=0, BlueprintNumber=BLUEPRINTS[i])
                for i in range(15)])
    ach_cols = ["level", "description", "displayname", "bonustype", "bonusvalue"]
    write_csv("RoomAchievements", ach_cols,
              [dict(level=l, description=m, displayname=d, bonustype=k, bonusvalue=v) for l, k, v, d, m in SINGLE_ACHIEVEMENTS])
    write_csv("AllRoomAchievements", ach_cols,
              [dict(level=l, description=m, displayname=d, bonustype=k, bonusvalue=v) for l, k, v, d, m in ALL_ACHIEVEMENTS])
    kinds = {"Profit": 0, "CollectingTimeSpeed": 1, "AtkDmg": 2, "AtkSpeed": 3}
    for name, table in (("SingleRoomLevelUpAchievement", SINGLE_ACHIEVEMENTS), ("AllRoomLevelUpAchievement", ALL_ACHIEVEMENTS)):
        write_json(DATA, name, [dict(Level=l, Display=d, Message=m, BonusType=kinds[k], BonusValue=v) for l, k, v, d, m in table])
    return prices, timeline


# ---------------------------------------------------------------- cards

# name, rarity, default room, unlock at (rooms built), damage, shots/s, crit, range, splash, image
WEAPONS = [
    ("AlarmClock", "Common", 1, 0, 12, 1.2, 0.05, 60, 0, 0),
    ("SeedsSpitter", "Common", 2, 0, 6, 2.5, 0.05, 55, 0, 0),
    ("ZapGun", "Common", 3, 0, 18, 0.9, 0.08, 65, 0, 0),
    ("ExpiredCanned", "Common", 2, 1, 20, 0.7, 0.05, 50, 3, 0.3),
    ("ButcherKnife", "Common", 4, 2, 28, 0.6, 0.15, 45, 0, 0),
    ("Slingshot", "Common", 3, 2, 9, 1.8, 0.10, 70, 0, 0),
    ("ThrowingStars", "Common", 5, 3, 7, 2.8, 0.12, 60, 0, 0),
    ("NeedleRifle", "Rare", 4, 3, 25, 1.5, 0.15, 80, 0, 0),
    ("WaterHose", "Rare", 5, 4, 10, 4.0, 0.05, 45, 4, 0.3),
    ("GoldenGun", "Legendary", 6, 4, 90, 0.8, 0.20, 85, 0, 0),
    ("Dumbbells", "Common", 6, 5, 35, 0.6, 0.05, 50, 2, 0.2),
    ("FelixHammer", "Common", 7, 6, 45, 0.5, 0.10, 45, 3, 0.3),
    ("Cocktail", "Common", 7, 6, 22, 0.9, 0.05, 60, 5, 0.4),
    ("NoisyCicada", "Common", 8, 7, 15, 1.6, 0.05, 75, 2, 0.2),
    ("PitchingMachine", "Common", 9, 8, 14, 2.2, 0.05, 70, 0, 0),
    ("Crossbow", "Rare", 8, 7, 55, 0.8, 0.25, 95, 0, 0),
    ("ElectricGenerator", "Rare", 9, 8, 30, 1.4, 0.10, 60, 4, 0.4),
    ("RadioWave", "Rare", 10, 9, 22, 2.0, 0.10, 90, 3, 0.3),
    ("Flamethrower", "Rare", 11, 10, 18, 3.5, 0.05, 50, 5, 0.4),
    ("Grenade", "Rare", 12, 11, 70, 0.6, 0.10, 70, 8, 0.5),
    ("SandalwoodPistol", "Rare", 12, 11, 40, 1.5, 0.20, 80, 0, 0),
    ("AcidRain", "Rare", 13, 12, 26, 2.0, 0.05, 75, 6, 0.5),
    ("ThunderboltRod", "Legendary", 10, 9, 120, 0.8, 0.15, 90, 4, 0.4),
    ("SniperRifl", "Legendary", 11, 10, 300, 0.35, 0.40, 140, 0, 0),
    ("LittleFlyingBomb", "Legendary", 13, 12, 160, 0.6, 0.10, 80, 9, 0.6),
    ("MachineGun", "Legendary", 14, 13, 35, 6.0, 0.10, 85, 0, 0),
    ("IrrationalRailGun", "Legendary", 14, 13, 260, 0.5, 0.30, 150, 2, 0.2),
    ("GigaBuster", "Legendary", 15, 14, 200, 0.9, 0.20, 110, 6, 0.5),
    ("Rino", "Legendary", 15, 14, 150, 1.2, 0.15, 100, 4, 0.4),
    ("YoloBomb", "Legendary", 1, 14, 500, 0.25, 0.10, 120, 12, 0.8),
]
UPGRADE_DAMAGE = {"Common": 0.25, "Rare": 0.28, "Legendary": 0.30}


def pretty(name):
    out = ""
    for ch in name:
        if ch.isupper() and out:
            out += " "
        out += ch
    # Only the sheet's clipped "SniperRifl" lacks its last letter; "NeedleRifle" already has it.
    return out[:-4] + "Rifle" if out.endswith("Rifl") else out


# name, rarity, unlock at, base value, active time, cooldown, value/level, time/level, cooldown/level, ability name
ACTIVES = [
    ("Gust", "Common", 0, 18, 0, 25, 1.5, 0, -0.5, "Push back"),
    ("Freeze", "Rare", 3, 0, 3, 30, 0, 0.25, -0.75, "Freeze"),
    ("AtrociousAcid", "Rare", 5, 40, 0, 35, 14, 0, -0.75, "Acid pool"),
    ("CrazyChopper", "Legendary", 8, 60, 6, 40, 22, 0.3, -1.0, "Chopper"),
]
ACTIVE_TEXT = {
    "Gust": "A gust of wind pushes every zombie back {0} metres.",
    "Freeze": "Freezes every zombie on the ground for {0} seconds.",
    "AtrociousAcid": "A pool of acid eats {0} HP a second from zombies walking through it.",
    "CrazyChopper": "A helicopter shoots {0} damage bullets at the zombies.",
}

# name, bonus type, rarity, unlock at, first, second, first/level, second/level, description
PASSIVES = [
    ("MineralWater", "Damage", "Common", 0, 0.10, 0, 0.03, 0, "The room's weapon deals {0} more damage."),
    ("BananaPeel", "ZombieSpeed", "Common", 1, -0.08, 0, -0.01, 0, "Zombies walk {0} slower."),
    ("EnergyBar", "AttackSpeed", "Common", 2, 0.10, 0, 0.03, 0, "The room's weapon fires {0} faster."),
    ("SandBags", "PernaltyZombie", "Common", 3, 2, 0, 0.5, 0, "The gate holds {0} more zombies."),
    ("Vitamins", "DamageNAttackSpeed", "Rare", 4, 0.15, 0.10, 0.04, 0.03, "More damage ({0}) and faster fire ({1})."),
    ("Garlic", "ZombieHP", "Legendary", 4, -0.10, 0, -0.02, 0, "Zombies come in with {0} less HP."),
    ("Glue", "DamageNZombieSpeed", "Rare", 6, 0.12, -0.08, 0.04, -0.01, "More damage ({0}) and slower zombies ({1})."),
    ("Headphones", "AttackSpeedNZombieSpeed", "Rare", 8, 0.15, -0.10, 0.04, -0.01, "Faster fire ({0}) and slower zombies ({1})."),
    ("LuckyCharm", "Damage", "Legendary", 10, 0.30, 0, 0.08, 0, "The room's weapon deals {0} more damage."),
]

# cards a card level needs to go up; row 0 (not owned) is never charged
CARD_LEVELS = {
    "common": [1, 2, 4, 10, 20, 50, 100, 200, 400, 800, 1000, 1500, 2000, 3000, 5000],
    "rare": [1, 2, 4, 10, 20, 50, 100, 200, 400, 600, 800, 1000, 1500, 2000, 3000],
    "legendary": [1, 1, 2, 4, 8, 15, 30, 50, 80, 120, 160, 200, 250, 300, 400],
}
MAX_LEVEL = len(CARD_LEVELS["common"])


def cards():
    wcols = ["name", "displayname", "description", "defaultroom", "unlockat", "basedamage", "attackspeed", "criticalrate",
             "baseattackrange", "raritytype", "baseareadamage", "upgradedamage", "upgradeareadamage", "image", "defaultroomname"]
    rows = []
    for name, rarity, room, unlock, dmg, spd, crit, rng, splash, splash_up in WEAPONS:
        rows.append(dict(name=name, displayname=pretty(name), description=f"{pretty(name)}: {dmg} damage, {spd} shots a second.",
                         defaultroom=room, unlockat=unlock, basedamage=float(dmg), attackspeed=spd, criticalrate=crit,
                         baseattackrange=float(rng), raritytype=rarity, baseareadamage=float(splash),
                         upgradedamage=UPGRADE_DAMAGE[rarity], upgradeareadamage=splash_up, image=name,
                         defaultroomname=ROOM_NAMES[room - 1]))
    write_csv("Weapon", wcols, rows)
    acols = ["name", "displayname", "description", "unlockat", "baseability", "activetime", "cooldown", "raritytype",
             "upgradeability", "upradeactivetime", "upradecooldown", "maxlevel", "abilityname"]
    write_csv("ActiveAbility", acols, [
        dict(name=n, displayname=pretty(n), description=ACTIVE_TEXT[n], unlockat=u, baseability=float(b), activetime=float(a),
             cooldown=float(c), raritytype=r, upgradeability=float(ub), upradeactivetime=float(ua), upradecooldown=uc,
             maxlevel=MAX_LEVEL, abilityname=an)
        for n, r, u, b, a, c, ub, ua, uc, an in ACTIVES])
    pcols = ["name", "displayname", "description", "unlockat", "passivebonustype", "raritytype", "firstbonus", "secondbonus",
             "firstupgradebonus", "secondupgradebonus", "maxlevel"]
    write_csv("PassiveAbility", pcols, [
        dict(name=n, displayname=pretty(n), description=d, unlockat=u, passivebonustype=t, raritytype=r, firstbonus=float(f),
             secondbonus=float(s), firstupgradebonus=float(fu), secondupgradebonus=float(su), maxlevel=MAX_LEVEL)
        for n, t, r, u, f, s, fu, su, d in PASSIVES])
    write_csv("CardLevelData", ["level", "commoncard", "rarecard", "legendarycard"], [
        dict(level=k, commoncard=CARD_LEVELS["common"][k], rarecard=CARD_LEVELS["rare"][k], legendarycard=CARD_LEVELS["legendary"][k])
        for k in range(MAX_LEVEL)])


def chests():
    cols = ["chesttype", "diamonds1", "diamonds2", "diamonds3", "diamonds4", "diamonds5", "diamonds6", "minblueprint",
            "totalitem", "maxblueprint", "oneuniqueblueprint", "legendarycards", "legendaryinlastcard", "rarecards",
            "rareinlastcard", "commoninlastcard", "mincardtype", "maxcardtype", "minraretype", "maxraretype",
            "minlegendarytype", "maxlegendarytype", "blueprintprobability"]
    rows = [
        dict(chesttype="Common", diamonds1=0.0, diamonds2=0.0, diamonds3=0.0, diamonds4=0.0, diamonds5=0.0, diamonds6=0.0,
             minblueprint=1, totalitem=6, maxblueprint=2, oneuniqueblueprint=5.0, legendarycards=0, legendaryinlastcard=0.0,
             rarecards=0, rareinlastcard=10.0, commoninlastcard=90.0, mincardtype=2, maxcardtype=3, minraretype=0,
             maxraretype=1, minlegendarytype=0, maxlegendarytype=0, blueprintprobability=[0.7, 0.3]),
        dict(chesttype="Rare", diamonds1=40.0, diamonds2=30.0, diamonds3=15.0, diamonds4=10.0, diamonds5=5.0, diamonds6=0.0,
             minblueprint=2, totalitem=12, maxblueprint=4, oneuniqueblueprint=15.0, legendarycards=0, legendaryinlastcard=5.0,
             rarecards=3, rareinlastcard=15.0, commoninlastcard=80.0, mincardtype=3, maxcardtype=4, minraretype=1,
             maxraretype=2, minlegendarytype=0, maxlegendarytype=1, blueprintprobability=[0.5, 0.3, 0.2]),
        dict(chesttype="Legendary", diamonds1=0.0, diamonds2=20.0, diamonds3=30.0, diamonds4=25.0, diamonds5=15.0, diamonds6=10.0,
             minblueprint=4, totalitem=25, maxblueprint=7, oneuniqueblueprint=40.0, legendarycards=1, legendaryinlastcard=20.0,
             rarecards=6, rareinlastcard=30.0, commoninlastcard=50.0, mincardtype=5, maxcardtype=6, minraretype=2,
             maxraretype=3, minlegendarytype=1, maxlegendarytype=1, blueprintprobability=[0.4, 0.3, 0.2, 0.1]),
    ]
    write_csv("ChestData", cols, rows)


# ---------------------------------------------------------------- zombies and waves

# letter, code name, hp, speed, size, boss kind, display name
ZOMBIES = [
    ("a", "Type1", 100, 4.0, 1.0, "Normal", "Shambler"),
    ("b", "Type2", 150, 4.5, 1.0, "Normal", "Runner"),
    ("c", "Type3", 220, 4.0, 1.1, "Normal", "Brute"),
    ("d", "Skater", 120, 8.0, 1.0, "Normal", "Skater"),
    ("e", "Football", 400, 5.0, 1.2, "Normal", "Linebacker"),
    ("f", "Trashbag", 600, 3.0, 1.2, "Normal", "Trashbag"),
    ("g", "Biker", 300, 9.0, 1.2, "Normal", "Biker"),
    ("h", "Tank", 1500, 2.5, 1.5, "Normal", "Tank"),
    ("i", "Bigblob", 2500, 2.0, 1.8, "Normal", "Big Blob"),
    ("j", "KingKong", 4000, 3.0, 2.2, "Boss", "King Kong"),
    ("k", "Golem", 6000, 2.0, 2.2, "Boss", "Golem"),
    ("l", "AirBalloon", 800, 3.0, 1.4, "Normal", "Air Balloon"),
    ("m", "Flying", 500, 5.0, 1.0, "Normal", "Flyer"),
    ("n", "Pilot", 1000, 4.0, 1.2, "Normal", "Pilot"),
    ("o", "Alien", 3000, 4.0, 1.6, "Normal", "Alien"),
    ("p", "Godzilla", 15000, 2.5, 3.0, "Boss", "Godzilla"),
]
HP = {z[0]: z[2] for z in ZOMBIES}
# wave from which each kind joins the normal waves
INTRO = {"a": 1, "b": 3, "c": 6, "d": 9, "e": 12, "l": 14, "f": 16, "m": 18, "g": 20, "h": 25, "i": 30, "j": 35,
         "k": 40, "n": 45, "o": 50, "p": 60}


def gas_reward(hp):
    """Per mille of a second of production: a win pays GasPerSecond x (sum / 1000 + 1)."""
    return float(sig(600 * math.sqrt(hp), 2))


def zombies():
    cols = ["codename", "description", "hp", "zombietype", "speed", "size", "upgradehp", "gasreward", "upgradegasreward",
            "displayname", "iconimage"]
    write_csv("Zombie", cols, [
        dict(codename=letter + "_" + code, description=f"{name}: {hp} HP, speed {spd}.", hp=float(hp), zombietype=kind,
             speed=spd, size=size, upgradehp=0.0, gasreward=gas_reward(hp), upgradegasreward=0.0, displayname=name,
             iconimage="icon_zombie_" + code)
        for letter, code, hp, spd, size, kind, name in ZOMBIES])


def target_hp(n, start=500.0, growth=1.085):
    """Total hit points a wave should have: the curve the battle difficulty follows (see BALANCE.md)."""
    return start * growth ** (n - 1)


def factor_for(groups, hp):
    base = sum(HP[k] * c for k, c in groups.items())
    return float(sig(hp / base, 3))


def wave_zombies(n, intro, count_base, count_per_wave, count_max, seed):
    """Zombie groups of wave n: a count growing with n, mostly the three newest kinds, with two older kinds mixed in."""
    kinds = [k for k, w in sorted(intro.items(), key=lambda kv: kv[1]) if w <= n]
    total = min(count_max, count_base + int(count_per_wave * (n - 1)))
    recent = kinds[-3:]
    older = kinds[:-3]
    mix = [older[(n + seed + j * 3) % len(older)] for j in range(min(2, len(older)))]
    picks = recent * 3 + mix
    groups = {}
    for j in range(total):
        k = picks[(j + n + seed) % len(picks)]
        groups[k] = groups.get(k, 0) + 1
    return groups, kinds


def split(groups, parts):
    entries = [(k, c) for k, c in sorted(groups.items())]
    out = [[] for _ in range(parts)]
    for k, c in entries:
        share = [c // parts + (1 if i < c % parts else 0) for i in range(parts)]
        for i in range(parts):
            if share[i] > 0:
                out[i].append(k + str(share[i]))
    return [o for o in out if o]


def normal_waves(count=200):
    rows, report = [], []
    for n in range(1, count + 1):
        groups, kinds = wave_zombies(n, INTRO, 5, 0.4, 40, 0)
        parts = 1 if n < 5 else (2 if n < 20 else 3)
        subs = split(groups, parts)
        if n % 10 == 0:
            boss = max(kinds, key=lambda k: HP[k])
            subs[-1].append(boss.upper() + str(1 + n // 50))
            groups[boss] = groups.get(boss, 0) + 1 + n // 50
        while len(subs) < 3:
            subs.append([])
        uf = factor_for(groups, target_hp(n))
        chest = "Legendary" if n % 25 == 0 else ("Rare" if n % 5 == 0 else "Common")
        rows.append(dict(battdewave=n, upgradefactor=uf, subwave1=subs[0], subwave2=subs[1], subwave3=subs[2], chesttype=chest))
        hp = uf * sum(HP[k] * c for k, c in groups.items())
        reward = sum(gas_reward(HP[k]) * c for k, c in groups.items()) / 1000 + 1
        report.append((n, sum(groups.values()), uf, hp, reward))
    write_csv("BattleWave", ["battdewave", "upgradefactor", "subwave1", "subwave2", "subwave3", "chesttype"], rows)
    return report


SEASONS = [
    ("Halloween", "Halloween"), ("Turkey Invasion", "TurkeyInvasion"), ("Santa Slay", "SantaSlay"),
    ("Zombie Carnival", "ZombieCarnival"), ("New Year Blowout", "NewYearBlowout"), ("Luck of the Die-rish", "LuckOfTheDieRish"),
    ("April Fool Slay", "AprilFoolSlay"), ("Mother's Day Monster", "MotherDayMonster"), ("June Bug Hunt", "JuneBugHunt"),
    ("Independence Day", "IndependenceDay"), ("Back to Drool", "BackToDrool"), ("Heatwave", "Heatwave"),
]
# each season features three kinds that come earlier and more often than in the normal waves
FEATURED = ["dgm", "efl", "bhj", "cdn", "gik", "alo", "dmp", "fhl", "bgm", "eio", "cjn", "hko"]
LEAGUE_NAMES = ["Rookie", "Bronze", "Silver", "Gold", "Platinum", "Diamond", "Master", "Grandmaster", "Champion", "Legend"]


def league_factor(league):
    return round(1 + 0.22 * (league - 1), 2)


def seasons():
    wave_rows, factor_rows, reward_rows, time_rows = [], [], [], []
    import datetime
    start = datetime.date(2017, 10, 27)
    for s, (name, banner) in enumerate(SEASONS):
        intro = dict(INTRO)
        for j, k in enumerate(FEATURED[s]):
            intro[k] = min(intro[k], 1 + 4 * j)
        for w in range(1, 101):
            groups, _ = wave_zombies(w, intro, 6, 0.35, 36, s)
            subs = split(groups, 2 if w >= 3 else 1)
            if w % 10 == 0:
                boss = FEATURED[s][-1]
                subs[-1].append(boss.upper() + str(1 + w // 40))
                groups[boss] = groups.get(boss, 0) + 1 + w // 40
            while len(subs) < 2:
                subs.append([])
            wave_rows.append(dict(seasonname=name, wave=w, upgradefactor=factor_for(groups, target_hp(w, 700.0, 1.08)),
                                  subwave1=subs[0], subwave2=subs[1]))
        for league in range(1, 11):
            factor_rows.append(dict(seasonname=name, league=league, leagueupgradefactormultiplier=league_factor(league)))
            row = dict(seasonname=name, league=league)
            for w in range(10, 101, 10):
                kind, amount = season_wave_reward(w, league, s)
                row[f"rewardwave{w}"] = kind
                row[f"rewardwave{w}amount"] = amount
            for band, base in zip(["1to10", "10to50", "51to100", "101to500", "501to2000", "2001to10000", "10001"],
                                  [500, 300, 200, 120, 80, 50, 20]):
                row[f"endofseasonrewards{band}"] = "Diamonds"
                row[f"endofseasonrewards{band}amount"] = int(base * (1 + 0.15 * (league - 1)))
            reward_rows.append(row)
        begin = start + datetime.timedelta(days=7 * s)
        time_rows.append(dict(id=s + 1, seasonname=name, startdate=begin.isoformat(),
                              enddate=(begin + datetime.timedelta(days=7)).isoformat(), banner=banner,
                              background=banner))
    write_csv("SeasonBattleWave", ["seasonname", "wave", "upgradefactor", "subwave1", "subwave2"], wave_rows)
    write_csv("LeagueUpgradeFactor", ["seasonname", "league", "leagueupgradefactormultiplier"], factor_rows)
    reward_cols = ["seasonname", "league"]
    for w in range(10, 101, 10):
        reward_cols += [f"rewardwave{w}", f"rewardwave{w}amount"]
    for band in ["1to10", "10to50", "51to100", "101to500", "501to2000", "2001to10000", "10001"]:
        reward_cols += [f"endofseasonrewards{band}", f"endofseasonrewards{band}amount"]
    write_csv("SeasonBattleReward", reward_cols, reward_rows)
    write_csv("SeasonBattleTime", ["id", "seasonname", "startdate", "enddate", "banner", "background"], time_rows)
    write_csv("LeagueInfo", ["id", "name"], [dict(id=i + 1, name=n) for i, n in enumerate(LEAGUE_NAMES)])
    tiers = [10, 50, 100, 500, 2000, 10000, 9223372036854775807]
    write_csv("RankTiersReward", ["tier", "maxrank", "reward"],
              [dict(tier=i + 1, maxrank=m, reward=r) for i, (m, r) in enumerate(zip(tiers, [500, 300, 200, 120, 80, 50, 20]))])
    # the never-loaded reward record sheet holds the first season's rookie ladder
    first = reward_rows[0]
    direct = []
    for w in range(10, 101, 10):
        kind, amount = first[f"rewardwave{w}"], first[f"rewardwave{w}amount"]
        rec = dict(wave=w, diamonds=0, commonchest=0, rarechest=0, legendarychest=0, specificcardid="", specificcardammount=0)
        key = {"Diamonds": "diamonds", "CommonChest": "commonchest", "RareChest": "rarechest", "LegendaryChest": "legendarychest"}.get(kind)
        if key:
            rec[key] = amount
        else:
            rec["specificcardid"], rec["specificcardammount"] = kind, amount
        direct.append(rec)
    write_csv("DirectWaveRewards", ["wave", "diamonds", "commonchest", "rarechest", "legendarychest", "specificcardid",
                                    "specificcardammount"], direct)


def season_wave_reward(wave, league, season):
    step = wave // 10
    if step == 10:
        return "LegendaryChest", 1 + league // 4
    if step in (5, 9):
        return "RareChest", 1 + league // 5
    if step in (3, 7):
        if league < 5:
            rare = [w[0] for w in WEAPONS if w[1] == "Rare" and w[3] <= 4]
            return rare[season % len(rare)], 3 + league
        legendary = [w[0] for w in WEAPONS if w[1] == "Legendary" and w[3] <= 4]
        return legendary[season % len(legendary)], 1 + league // 5
    if step in (2, 6):
        return "CommonChest", 1 + league // 3
    return "Diamonds", 10 * step + 5 * league


# ---------------------------------------------------------------- shop offers, wheels, calendar, config

def offers():
    cols = ["typeofpack", "description", "slotnumber", "avaiablebuytime", "legendarychest", "rarechest", "commondchest", "diamond",
            "fullblurprintofnextroom", "legendarycards", "rarecards", "commoncards", "blueprints", "pricetype", "pricecost",
            "saleoffpercentage", "diamodsconverter", "storepackid", "apprearrate", "littlefishplayer", "sharkplayer", "whaleplayer"]

    def offer(kind, text, slot, buys, price_type, cost, rates, fish=1.0, shark=1.0, whale=1.0, **grant):
        row = dict(typeofpack=kind, description=text, slotnumber=slot, avaiablebuytime=buys, legendarychest=0, rarechest=0,
                   commondchest=0, diamond=0, fullblurprintofnextroom=0, legendarycards=0, rarecards=0, commoncards=0,
                   blueprints=0, pricetype=price_type, pricecost=float(cost), saleoffpercentage=0, diamodsconverter=0,
                   storepackid="", apprearrate=rates, littlefishplayer=fish, sharkplayer=shark, whaleplayer=whale)
        row.update(grant)
        return row

    rows = [
        offer("StarterPack", "Starter pack: a legendary chest, two rare chests and 200 diamonds", 1, 1, "IAP", 1.99, [0.0, 0.0],
              legendarychest=1, rarechest=2, diamond=200, storepackid="shelter.pack.starter"),
        offer("SmallRareChest", "Two rare chests", 1, 2, "Diamond", 90, [0.15, 0.25], rarechest=2, diamond=90),
        offer("MediumRareChest", "Five rare chests", 1, 1, "Diamond", 200, [0.10, 0.15], rarechest=5, diamond=200),
        offer("SmallLegendaryChest", "A legendary chest", 1, 1, "Diamond", 250, [0.10, 0.20], legendarychest=1, diamond=250),
        offer("MediumLegendaryChest", "Three legendary chests", 1, 1, "Diamond", 650, [0.05, 0.10], 0.5, 1.0, 1.5,
              legendarychest=3, diamond=650),
        offer("SmallDiamondPack", "500 diamonds", 1, 3, "IAP", 4.99, [0.10, 0.15], diamond=500, saleoffpercentage=20,
              storepackid="shelter.pack.diamonds.small"),
        offer("MediumDiamondPack", "1200 diamonds", 1, 3, "IAP", 9.99, [0.05, 0.15], 0.5, 1.0, 1.5, diamond=1200,
              saleoffpercentage=30, storepackid="shelter.pack.diamonds.medium"),
        offer("SmallBluePrintFull", "Every blueprint of the next room", 1, 1, "Diamond", 300, [0.45, 0.0],
              fullblurprintofnextroom=1, diamond=300),
        offer("SmallCommonSpecific", "40 cards of a common weapon", 2, 2, "Diamond", 60, [0.30, 0.30], commoncards=40),
        offer("MediumRareSpecific", "20 cards of a rare weapon", 2, 1, "Diamond", 150, [0.25, 0.25], rarecards=20),
        offer("SmallLegendarySpecific", "3 cards of a legendary weapon", 2, 1, "Diamond", 400, [0.10, 0.15], 0.5, 1.0, 1.5,
              legendarycards=3),
        offer("SmallBluePrintPack", "5 toolboxes", 2, 3, "Diamond", 50, [0.20, 0.20], blueprints=5),
        offer("MediumBluePrintPack", "15 toolboxes", 2, 2, "Diamond", 120, [0.15, 0.10], blueprints=15),
    ]
    write_csv("VariableShopOfferItem", cols, rows)


def small_sheets():
    # The bonus wheel draws by these rates in row order (they must add up to 1; one row per prize). A paid spin costs
    # 50 diamonds and a diamond prize pays 5 per spin of the visit up to 40, so paid spins are mostly for the chests.
    # The calendar needs 24 days in order; it gives diamonds most days, a chest every third day, a legendary at the end.
    write_csv("BattleBonusGifts", ["battlebonusrewardtype", "rate"], [
        dict(battlebonusrewardtype=t, rate=r) for t, r in
        [("CommonChest", 0.45), ("Diamonds", 0.30), ("BigTime", 0.15), ("RareChest", 0.08), ("LegendaryChest", 0.02)]])
    days = []
    for d in range(1, 25):
        if d == 24:
            days.append(("LegendaryChest", 1))
        elif d % 6 == 0:
            days.append(("RareChest", 1))
        elif d % 3 == 0:
            days.append(("CommonChest", 2 if d > 12 else 1))
        else:
            days.append(("Diamond", 5 + 5 * (d // 6)))
    write_csv("DailyRewards", ["day", "rewardtype", "quantity"],
              [dict(day=i + 1, rewardtype=t, quantity=q) for i, (t, q) in enumerate(days)])
    write_csv("GlobalConfig", ["zombiespawntime", "criticalratefactor", "androidbundlecode", "androidversion", "iosbundlecode",
                               "iosversion"], [dict(zombiespawntime=1.0, criticalratefactor=2.0, androidbundlecode=1,
                                                    androidversion=1.0, iosbundlecode=1, iosversion=1.0)])


# ---------------------------------------------------------------- shop catalogue

ITEM_COLUMNS = ["id", "description", "price", "paymenttype", "itemtype", "itemvalue", "icon", "roomid"]

# The diamond tab orders its cells by these icons.
DIAMOND_ICONS = dict(profit="upgradeIcon_diamond_permanentPrrofit3x", collect="upgradeIcon_diamond_collectSurvivors",
                     boxes="upgradeIcon_diamond_3Blueprintboxes", special="upgradeIcon_diamond_1SpecialBlueprintbox",
                     finger="upgradeIcon_diamond_mightyFinger", car="upgradeIcon_diamond_car",
                     days7="upgradeIcon_diamond_moveClock7days", h24="upgradeIcon_diamond_moveClock24h",
                     h4="upgradeIcon_diamond_moveClock4h")


def item(id, description, price, paymenttype, itemtype, itemvalue, icon, roomid):
    return dict(id=id, description=description, price=float(price), paymenttype=paymenttype, itemtype=itemtype,
                itemvalue=float(itemvalue), icon=icon, roomid=roomid)


def shop_items(prices):
    """Gas upgrades per room priced from the room's build price, survivor upgrades for later runs, diamond
    upgrades with the IDs the analytics counters read (94-113) and the three chests."""
    rows = [item(1, "Toolbox", 5000, "Gas", "OneBox", 1, "icon_blueprint", [-1])]
    next_id = 2
    # Three gas upgrades per room: two profit steps and a speed step, each a few builds' worth of gas.
    for r, name in enumerate(ROOM_NAMES):
        base = max(float(prices[r]), 10.0)
        for factor, desc, kind, value, icon in [
                (3, name + " profit x3", "ProfitBonus", 3, "icon_profitX"),
                (12, name + " speed x2", "LoadingTimeBonus", 0.5, "icon_speed"),
                (60, name + " profit x3", "ProfitBonus", 3, "icon_profitX")]:
            rows.append(item(next_id, desc, sig(base * factor), "Gas", kind, value, icon, [r + 1]))
            next_id += 1
    # Whole-shelter gas upgrades once several rooms stand.
    for k, room in enumerate([4, 7, 10, 13]):
        rows.append(item(next_id, "Rooms 1-%d profit x2" % room, sig(float(prices[room - 1]) * 100), "Gas", "ProfitBonus", 2,
                         "icon_profitX", list(range(1, room + 1))))
        next_id += 1
    # Survivor upgrades: each a small share of what a moving on gathers, growing by 2.2 a step.
    kinds = [("All rooms profit x2", "ProfitBonus", 2, "icon_profitX", [-1]),
             ("Survivor bonus +1 %", "SurvivorProductiveBonus", 0.01, "icon_worker", [-1]),
             ("All rooms speed x1.25", "LoadingTimeBonus", 0.8, "icon_speed", [-1])]
    for k in range(30):
        desc, kind, value, icon, roomid = kinds[k % 3]
        rows.append(item(120 + k, desc, sig(5 * 2.2 ** k), "Survivor", kind, value, icon, roomid))
    d = DIAMOND_ICONS
    rows += [
        item(94, "Skip 4 hours", 20, "Diamond", "MoveClock", 4, d["h4"], [-1]),
        item(95, "Permanent profit x3", 300, "Diamond", "ProfitBonus", 3, d["profit"], [-1]),
        item(96, "Collect survivors now", 120, "Diamond", "CollectSurvivorWithoutRestart", 0, d["collect"], [-1]),
        item(97, "Skip 7 days", 600, "Diamond", "MoveClock", 168, d["days7"], [-1]),
        item(98, "Skip 24 hours", 90, "Diamond", "MoveClock", 24, d["h24"], [-1]),
        # The first tap upgrade is free: the tutorial has the player take it.
        item(99, "Almighty finger x2", 0, "Diamond", "TapUpgrade", 2, d["finger"], [-1]),
        item(100, "Almighty finger x4", 40, "Diamond", "TapUpgrade", 4, d["finger"], [-1]),
        item(101, "Almighty finger x8", 120, "Diamond", "TapUpgrade", 8, d["finger"], [-1]),
        item(102, "Almighty finger x16", 300, "Diamond", "TapUpgrade", 16, d["finger"], [-1]),
        item(103, "Almighty finger x32", 700, "Diamond", "TapUpgrade", 32, d["finger"], [-1]),
        item(104, "Faster car x1.5", 60, "Diamond", "CarUpgrade", 1.5, d["car"], [-1]),
        item(105, "Faster car x2", 150, "Diamond", "CarUpgrade", 2, d["car"], [-1]),
        item(106, "Faster car x3", 350, "Diamond", "CarUpgrade", 3, d["car"], [-1]),
        item(107, "Faster car x5", 800, "Diamond", "CarUpgrade", 5, d["car"], [-1]),
        item(112, "Special blueprint box", 15, "Diamond", "SpecialBluePrintBox", 1, d["special"], [-1]),
        item(113, "Three toolboxes", 30, "Diamond", "ThreeBoxes", 3, d["boxes"], [-1]),
        item(114, "Common chest", 50, "Diamond", "Chest", 1, "chest_common", [-1]),
        item(115, "Rare chest", 150, "Diamond", "Chest", 2, "chest_rare", [-1]),
        item(116, "Legendary chest", 450, "Diamond", "Chest", 3, "chest_legendary", [-1]),
    ]
    write_csv("Item", ITEM_COLUMNS, rows)


def text_assets():
    write_json(DATA, "ZombieData", dict(
        WalkerTimeOnScreen=30, WalkerTimeAppearMin=4, WalkerTimeAppearMax=10, TotalWalkerOnScreen=3,
        FlyingZombieTimeOnScreen=12, FlyingZombieTimeAppear=180,
        Zombie=[
            dict(Name="Slow", Type=0, Speed=0.6, Visual="Zombie/ZSlow", TapToKill=3, AppearRate=0.5,
                 Reward=[dict(RewardType=0, DropRate=0.85, RewardBonus=0), dict(RewardType=1, DropRate=0.1, RewardBonus=1),
                         dict(RewardType=2, DropRate=0.05, RewardBonus=1)]),
            dict(Name="Fast", Type=0, Speed=1.4, Visual="Zombie/ZFast", TapToKill=2, AppearRate=0.35,
                 Reward=[dict(RewardType=0, DropRate=0.8, RewardBonus=0), dict(RewardType=1, DropRate=0.15, RewardBonus=1),
                         dict(RewardType=2, DropRate=0.05, RewardBonus=1)]),
            dict(Name="VerySlow", Type=0, Speed=0.4, Visual="Zombie/ZVerySlow", TapToKill=5, AppearRate=0.15,
                 Reward=[dict(RewardType=0, DropRate=0.7, RewardBonus=0), dict(RewardType=1, DropRate=0.2, RewardBonus=2),
                         dict(RewardType=2, DropRate=0.1, RewardBonus=1)]),
            dict(Name="Pig", Type=1, Speed=1.0, Visual="Zombie/ZFlying", TapToKill=1, AppearRate=0.0,
                 Reward=[dict(RewardType=0, DropRate=0.6, RewardBonus=0), dict(RewardType=1, DropRate=0.3, RewardBonus=3),
                         dict(RewardType=2, DropRate=0.1, RewardBonus=1)]),
        ]))
    write_json(DATA, "DiamondConfiguration", dict(RadioActiveYoloBoostDiamond=25, WorkFasterDiamond=5, LuckyWheelDiamond=15,
                                                  RewardOnEachLevel=2, RewardOnEach10Level=5))
    write_json(DATA, "LevelNameConfig", dict(
        LvlPrefix=["Rookie", "Scrappy", "Brave", "Tough", "Seasoned", "Veteran", "Hardened", "Fearless", "Heroic"],
        LvlName=[dict(FirstName=f, NName=n) for f, n in [
            ("Newcomer", "Scavenger"), ("Lookout", "Lookout"), ("Gatekeeper", "Guard"), ("Medic", "Medic"),
            ("Mechanic", "Mechanic"), ("Sharpshooter", "Shooter"), ("Captain", "Captain"), ("Commander", "Commander"),
            ("Warlord", "Warlord"), ("Legend", "Survivor")]]))
    write_json(DATA, "GlobalGameConfig", dict(
        TapBonusConfig=[dict(Bonus=b, NumberOfTapToUnlock=n) for b, n in [(1.0, 0), (2.0, 100), (3.0, 500), (5.0, 2000)]],
        RoomIDToUnlockMovingOn=6, PerFacebookFriendProfit=0.02))
    parts = [[0.4, 0.35, 0.25]] * 9 + [[round(1 / n, 4)] * (n - 1) + [round(1 - round(1 / n, 4) * (n - 1), 4)]
                                        for n in BLUEPRINTS[9:]]
    room_weights = [0.10, 0.09, 0.09, 0.08, 0.08, 0.07, 0.07, 0.06, 0.06, 0.06, 0.05, 0.05, 0.05, 0.05, 0.04]
    write_json(DATA, "BlueprintConfig", dict(DuplicatedPartGPSBonus=1.5, Config=[
        dict(RoomID=i + 1, DropRate=room_weights[i], PartDropRate=parts[i]) for i in range(15)]))
    write_json(DATA, "BluePrintDropRate", dict(dropRate=blueprint_rows()))
    write_json(SPLASH, "tipsData", [
        "Tap a room when its bar is full to collect its gas.",
        "Level up rooms to earn more gas each cycle.",
        "Every 25 levels a room earns a bonus.",
        "Managers collect a room's gas while you are away.",
        "Moving on trades your rooms for survivors, who boost all profit.",
        "Coffee time doubles production for a short while.",
        "Equip a weapon to every room before a battle.",
        "Passive abilities help every battle without a tap.",
        "Toolboxes hold blueprint parts for the rooms.",
        "Tap the flying pig for a big reward.",
    ])
    write_json(SPLASH, "loadingData", [
        "Boarding up the windows...", "Counting the survivors...", "Filling the gas tanks...",
        "Sharpening the butcher knives...", "Feeding the garden...",
    ])


# ---------------------------------------------------------------- stories

TEXTS = os.path.join(ROOT, "texts", "en.json")

# Every story the game shows, in StoryName order: (speaker, English line). The speakers' portraits are the sprites
# "character_<speaker>"; the lines become the terms TID_STORY_<NAME>_<n> of texts/en.json.
STORIES = [
    ("GameIntroduction", [("chief", "Welcome to the shelter, boss. The dead walk outside, but down here we can hold out."),
                          ("mechanic", "Gas keeps the lights on. Every room we build makes some."),
                          ("chief", "Let's start with a bedroom. Tap the glowing floor to build it.")]),
    ("LevelUp", [("mechanic", "Bigger rooms make more gas. Open the level-up mode with the button below."),
                 ("mechanic", "Then tap a room's level-up button while you can pay for it.")]),
    ("Upgrade", [("mechanic", "500 gas! Time to spend it. The upgrade shop sells machines that make every room faster."),
                 ("mechanic", "Open it and buy the first gas upgrade.")]),
    ("RadioActive", [("scout", "The fog outside is thinning. Clear it away and every room earns double for a while."),
                     ("scout", "Tap the fog-away button. The first one is on the house.")]),
    ("AlmightyFinger", [("chief", "Your taps collect gas too. A stronger finger earns more with every tap."),
                        ("chief", "Look in the diamond tab of the shop: one tap upgrade is free.")]),
    ("Zombie", [("scout", "Heads up! One of them is shuffling down the street."),
                ("scout", "Tap it before it reaches the door. Zombies carry gas in their pockets.")]),
    ("CoffeeTime", [("mechanic", "The crew is tired. A cup of coffee makes everyone work faster for a while."),
                    ("mechanic", "Tap the coffee button and watch the gas pour in.")]),
    ("Friend", [("chief", "Friends make the shelter stronger. Invite yours to join you.")]),
    ("LuckyWheel", [("scout", "I found a lucky wheel in the scrap. Spin it for a prize!")]),
    ("MovingOn", [("chief", "This place is getting small. Pack up the survivors and move on to a better shelter."),
                  ("chief", "Everyone who comes with you makes every room earn more.")]),
    ("BluePrint", [("mechanic", "A blueprint! With all its parts we can rebuild a room far better than before.")]),
    ("Survivor", [("chief", "Survivors can buy upgrades too. Look in the survivor tab of the shop.")]),
    ("ManagerIntroduction", [("chief", "A manager runs a room for you: it collects gas even while you are away.")]),
    ("HireManagerToWorkShop", [("mechanic", "The workshop needs a manager too. Hire one and it never stops.")]),
    ("FirstToolBox", [("mechanic", "A toolbox! Open it to find blueprint parts.")]),
    ("FirstTimeBattle", [("scout", "A horde is coming. Our rooms will fight it off, weapon by weapon.")]),
    ("FirstTimeGetBluePrintPart", [("mechanic", "A blueprint part. Collect them all to rebuild a room.")]),
    ("FirstTimeOpenRoomManagement", [("chief", "Each room carries one weapon and one ability. Let's arm them.")]),
    ("FirstTimeUpgradeItem", [("mechanic", "Cards make weapons stronger. Upgrade one when you have enough.")]),
    ("UpgradeItemFinish", [("mechanic", "Much better. That weapon hits harder now.")]),
    ("FirstTimeEquipWeapon", [("scout", "Give this room a weapon: tap it, then pick one from the inventory.")]),
    ("FirstTimeEquipActiveAbility", [("scout", "An active ability fires when you tap it in battle. Equip one.")]),
    ("FirstTimeEquipPassiveAbility", [("scout", "A passive ability helps all battle long. Equip one too.")]),
    ("FirstTimeOpenChestShop", [("chief", "The chest shop has a free chest for you. Open it!")]),
    ("FirstTimeUseActiveAbility", [("scout", "Now! Tap the ability to use it.")]),
    ("FirstTimeWinBattle", [("chief", "We won! The street is ours, for today.")]),
    ("EquipMoreWeapon", [("scout", "More rooms, more weapons. Arm every room before the next horde.")]),
    ("YouGetBluePrint", [("mechanic", "The horde dropped a blueprint part!")]),
    ("YouGetCards", [("mechanic", "New cards for the inventory.")]),
    ("FinishV2Tutorial", [("chief", "You know all there is to know, boss. Keep the shelter alive.")]),
    ("EquipPassiveInstanceActiveAbility", [("scout", "That one works by itself. Equip it as a passive ability.")]),
    ("EnterPlayerNameRequest", [("chief", "Before we go on: what do the survivors call you?")]),
]


def stories():
    config, texts = [], {}
    for name, lines in STORIES:
        data = []
        for i, (speaker, text) in enumerate(lines):
            key = "TID_STORY_%s_%d" % (name.upper(), i + 1)
            texts[key] = text
            data.append(dict(Message=key, Character=speaker))
        config.append(dict(Data=data, Name=name))
    write_json(DATA, "StoryConfig", dict(Config=config))
    table = json.load(open(TEXTS, encoding="utf-8"))
    table.update(texts)
    table["TID_STORY_TAP"] = "Tap to go on"
    with open(TEXTS, "w", encoding="utf-8") as f:
        json.dump(table, f, indent=2, ensure_ascii=False)
        f.write("\n")


def blueprint_rows():
    """Row k serves a player with 9 + k rooms built: width only for rooms up to the next one to build, the next room
    getting the largest share. The last row also serves every other count of rooms, so it only covers rooms 1 to 9."""
    rows = []
    for built in range(9, 16):
        top = min(built + 1, 15) if built < 15 else 9
        weights = [1.0] * top
        if built < 15:
            weights[top - 1] = max(4.0, top * 0.6)
        total = sum(weights)
        acc, row = 0.0, []
        for i in range(15):
            if i < top:
                acc += weights[i] / total
            row.append(round(min(acc, 1.0), 4) if i < top - 1 else 1.0)
        rows.append(row)
    return rows


def report(prices, timeline, waves):
    print("room  built at (min)  price        levels then")
    for entry in timeline:
        k, t, p = entry[0], entry[1], prices[entry[0] - 1]
        lv = entry[3] if len(entry) > 3 else [1]
        print(f"{k:4d}  {t / 60:10.1f}  {p:12g}  {[x for x in lv if x]}")
    print("\nwave  zombies  factor     total HP   reward (s of production)")
    for n, c, uf, hp, r in waves:
        if n in (1, 2, 3, 5, 10, 15, 20, 25, 30, 40, 50, 60, 75, 100, 125, 150, 175, 200):
            print(f"{n:4d}  {c:7d}  {uf:7.2f}  {hp:11.0f}  {r:8.0f}")


def main():
    prices, timeline = rooms()
    cards()
    chests()
    zombies()
    waves = normal_waves()
    seasons()
    offers()
    small_sheets()
    shop_items(prices)
    text_assets()
    stories()
    if "--report" in sys.argv:
        report(prices, timeline, waves)


if __name__ == "__main__":
    main()
