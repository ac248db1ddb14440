using System.Collections;
using QMPopup;
using Vornish.Game.Data;

namespace Vornish.Game.Town;

public partial class GameMain
{
    /// <summary>The tutorial's start-up repairs (main, town, hero job); true when the hero-job tutorial was started or closed.</summary>
    public bool TutorialChecks()
    {
        var tutorial = TutorialManager.instance;
        tutorial.TutorialCheck();
        tutorial.TownTutorialCheck();
        return tutorial.HeroJobTutorialCheck();
    }

    /// <summary>
    /// Offers the hero-job tutorial: once the village points reach 1000 and no popup is open nor a
    /// special dungeon in view. Below 1000 a player who already has a job needs it no more.
    /// </summary>
    public IEnumerator HeroHouseTutorial()
    {
        var dm = DM ??= DataManager.instance;
        while (true)
        {
            if (dm.sVillagePoint < 1000)
            {
                if (dm.mTutorialJobCompleteFlag || dm.GetOpenHeroJobCount() > 0)
                {
                    dm.mTutorialJobCompleteFlag = true;
                    if (dm.mTutorialTownCompleteFlag)
                    {
                        dm.mTutorialMainProgressIndex = TutorialManager.JobDoneStep;
                    }
                    yield break;
                }
            }
            else if (PopupManager.instance.PopupOpenCount() == 0 && (int)dm.mNowViewDungeon <= 4)
            {
                PopupManager.instance.CloseAllPopup();
                dm.mTutorialMainProgressIndex = TutorialManager.JobFirstStep;
                TutorialManager.instance.startTutorial(0);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Hides the tutorial's blocker, backgrounds, next button and comments.</summary>
    public void HideTutorialObjects() => TutorialManager.instance.HideAll();
}
