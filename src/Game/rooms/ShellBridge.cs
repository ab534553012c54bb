/*
 * Provides sound calls and text lookup as static methods. Both PlaySFX overloads end in the
 * engine's audio service, and the lookup hands back the key as the text.
 */
using Shelter.Engine.Services;

namespace Kelvane.Zombie
{
    // Stand-ins for the UI shell's sound names, sound calls and text lookup, removed once the shell lands.
    public enum SoundFxName
    {
        AddFriend = 0,
        AmbianceWindTreesEtc = 1,
        BuildRoom = 4,
        ClickOnButton = 10,
        ClickOnCrossButton = 11,
        CollectGas = 13,
        Openpopups = 23,
        SpendDiamonds = 33,
        Tap1 = 37,
        Tap2 = 38,
        Tap3 = 39,
        Tap4 = 40,
        Tap5 = 41,
        WrongTap = 46,
        UpgradeRoom = 67,
    }

    public static class SoundEngineBridge
    {
        /// <summary>
        /// The member's name is the clip name, so Tap1 plays "Tap1". Renaming a member changes the
        /// sound requested, while its number plays no part here.
        /// </summary>
        public static void PlaySFX(this ISoundEngine sound, SoundFxName name, bool loop, float volume) =>
            EngineServices.Audio.PlaySound(name.ToString(), volume);

        public static void PlaySFX(this ISoundEngine sound, string clipName, bool loop, float volume) =>
            EngineServices.Audio.PlaySound(clipName, volume);
    }

    public static class Localization
    {
        public static string Get(string key) => key;

        public static string GetOr(string key, string fallback)
        {
            var text = Get(key);
            // A text equal to its key counts as not found, which is how the fallback gets chosen.
            return text == key ? fallback : text;
        }

        public static string Format(string key, object arg0) => Get(key).Replace("{0}", arg0.ToString());
    }
}
