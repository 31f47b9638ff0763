/*
 * Builds the language table and then the achievement table, both through Initialize. Language rows
 * sit at the index of their enum value, which lets GetLanguageDef look one up without searching;
 * SortOrder is separate data and does not affect the position.
 */
using Engine;
using Kiln;

namespace Glimmerun;

public static partial class GameCode
{
    /// <summary>One offered language: its own name, flag and font.</summary>
    [Serializable]
    public sealed class KilnLanguageDef
    {
        public eLanguage Type;
        /// <summary>
        /// Set leaves this false, so each language starts enabled.
        /// </summary>
        public bool IsDisabled;
        public string LocalName = "";
        public string LocalComingSoon = "";
        public int SortOrder;
        public string FlagName = "";
        public string FontName = "";

        public override string ToString() => string.Format("{0} ({1})", Type, IsDisabled ? "Disabled" : "Enabled");
    }

    /// <summary>The static tables: the nine languages and the achievements.</summary>
    [Serializable]
    public sealed partial class GameData : KilnObject
    {
        public KilnLanguageDef[] Languages = Array.Empty<KilnLanguageDef>();

        public void Initialize()
        {
            InitLanguageData();
            InitAchievementData();
        }

        public void InitLanguageData()
        {
            // Sized by the enum, so a member added before Count gets a slot that stays null until
            // a Set call fills it.
            Languages = new KilnLanguageDef[(int)eLanguage.Count];
            Set(eLanguage.English, 1, "Coming Soon", "ENGLISH", "flag_unitedstates_ui", "BSFBD");
            Set(eLanguage.French, 2, "Arrive bientôt", "FRANÇAIS", "flag_france_ui", "BSFBD");
            Set(eLanguage.German, 3, "Bald verfügbar", "DEUTSCHE", "flag_germany_ui", "BSFBD");
            Set(eLanguage.Italian, 4, "Prossimamente", "ITALIANO", "flag_italy_ui", "BSFBD");
            Set(eLanguage.Spanish, 5, "Próximamente", "ESPAÑOL", "flag_spanish_ui", "BSFBD");
            Set(eLanguage.Russian, 6, "Скоро", "РУССКИЙ", "flag_russia", "Arial");
            Set(eLanguage.Chinese, 7, "快来了", "中文", "flag_china", "Arial");
            Set(eLanguage.Korean, 8, "한국어", "한국어", "flag_korea", "Arial");
            Set(eLanguage.Japanese, 9, "日本語", "日本語", "flag_japan", "Arial");

            // Type is stamped from the index here because Set does not fill it; a slot without a
            // row is logged and start-up goes on.
            for (int i = 0; i < Languages.Length; i++)
            {
                if (Languages[i] is { } row) row.Type = (eLanguage)i;
                else Log.Error("Language data is not set: " + GetEnumName((eLanguage)i));
            }
        }

        void Set(eLanguage language, int sortOrder, string comingSoon, string localName, string flag, string font) =>
            Languages[(int)language] = new KilnLanguageDef
            {
                SortOrder = sortOrder, LocalComingSoon = comingSoon, LocalName = localName, FlagName = flag, FontName = font,
            };

        /// <summary>
        /// Indexes directly: before InitLanguageData the array is empty and this throws, as it does
        /// for eLanguage.Count. A language without a row comes back as null despite the return
        /// type.
        /// </summary>
        public KilnLanguageDef GetLanguageDef(eLanguage language) => Languages[(int)language];
    }
}
