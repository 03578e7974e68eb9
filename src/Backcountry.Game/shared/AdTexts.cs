/*
 * Gives the advertising texts their keys and adds the English and Spanish wording of each to the
 * localization. GameTexts.Register calls Register here together with the other text classes; after
 * that a text is looked up by its constant, in whichever language is chosen. A new text therefore
 * takes three edits: a constant, an English entry and a Spanish entry.
 */
using Backcountry.Engine.UI;

namespace Backcountry.Game.Shared;

/// <summary>The advertising pieces' texts by key (cross-promotion window, cash ladder, reward panel, native icon), in both languages.</summary>
public static class AdTexts
{
    public const string FromOurStudio = "CP_FROM_OUR_STUDIO";
    public const string PlayFree = "CP_PLAY_FREE";
    public const string SummitHint = "CP_SUMMIT_HINT", HarborHint = "CP_HARBOR_HINT", SnowlineHint = "CP_SNOWLINE_HINT", DuneHint = "CP_DUNE_HINT";
    public const string AdLabel = "AD_LABEL";
    public const string LadderTitle = "LADDER_TITLE";
    public const string LadderHint = "LADDER_HINT";
    /// <summary>
    /// The +500 is written into both languages' texts and not passed in as RewardCash's {0} is, so
    /// a change of the bonus means editing both tables.
    /// </summary>
    public const string BonusVideo = "LADDER_BONUS_VIDEO";
    public const string RewardTitle = "REWARD_TITLE";
    public const string Collect = "REWARD_COLLECT";
    /// <summary>A video reward's amount of cash ({0}).</summary>
    public const string RewardCash = "REWARD_CASH";

    public static void Register(Localization localization)
    {
        // Entries are set through the indexer, so a constant listed twice would silently keep its
        // last text, where Add would throw.
        localization.AddTable("English", new Dictionary<string, string>
        {
            [FromOurStudio] = "FROM THE BACKCOUNTRY TEAM",
            [PlayFree] = "Play free",
            [SummitHint] = "Crawl over boulders and ledges to the highest peaks.",
            [HarborHint] = "Load the ships on time in the busiest port on the coast.",
            [SnowlineHint] = "Clear mountain passes and bring stranded drivers home.",
            [DuneHint] = "Race buggies over the dunes before the sun goes down.",
            [AdLabel] = "Ad",
            [LadderTitle] = "Watch & earn",
            [LadderHint] = "Each video opens the next, bigger reward",
            [BonusVideo] = "Bonus video: +500",
            [RewardTitle] = "Reward!",
            [Collect] = "Collect",
            [RewardCash] = "{0}CASH",
        });
        // Has the same keys as the English table. RewardCash must keep its {0} here too, or the
        // amount would not show.
        localization.AddTable("Spanish", new Dictionary<string, string>
        {
            [FromOurStudio] = "DEL EQUIPO DE BACKCOUNTRY",
            [PlayFree] = "Juega gratis",
            [SummitHint] = "Trepa por rocas y cornisas hasta las cumbres más altas.",
            [HarborHint] = "Carga los barcos a tiempo en el puerto más concurrido de la costa.",
            [SnowlineHint] = "Despeja los puertos de montaña y rescata a los conductores atrapados.",
            [DuneHint] = "Corre con buggies sobre las dunas antes de que se ponga el sol.",
            [AdLabel] = "Anuncio",
            [LadderTitle] = "Mira y gana",
            [LadderHint] = "Cada vídeo abre la siguiente recompensa, más grande",
            [BonusVideo] = "Vídeo extra: +500",
            [RewardTitle] = "¡Recompensa!",
            [Collect] = "Recoger",
            [RewardCash] = "{0} DINERO",
        });
    }
}
