/*
 * Runs the tutorial's dialogues: the text lines tied to a progress step, the fades that bring them
 * on, and what happens when the last one is dismissed. startVisualNovel arms a small state machine
 * that VisualNovelProcess advances; after both fades it starts a coroutine that shows the line at
 * NowStep. From there ClickNextButton drives, showing further lines until the list runs out, then
 * closing the box and moving the saved progress index. The index picks the list and NowStep the
 * line within it, so the two must change together.
 */
using System.Collections;
using System.Globalization;
using QMDefine;
using QMPopup;
using QMTextLanguage;
using Vornish.Engine;
using Vornish.Game.Data;

namespace Vornish.Game.Town;

public partial class TutorialManager
{
    public enum VisualNovelState
    {
        /// <summary>
        /// No dialogue is running; VisualNovelProcess has no case for it and does nothing.
        /// </summary>
        None = 0,
        /// <summary>
        /// Despite the name nothing moves: the heroine's alpha goes from 0 to 1.
        /// </summary>
        GirlMoving = 1,
        /// <summary>
        /// Fades the text box in by alpha; its scale is not touched.
        /// </summary>
        LabelBackgroundScale = 2,
        Texting = 3,
        End = 4,
    }

    /// <summary>
    /// Seconds for each of the two fades, so the first line is started about 0.4 s after
    /// startVisualNovel.
    /// </summary>
    private const float FadeTime = 0.2f;
    private const float ArrowBlink = 0.5f;

    /// <summary>
    /// Set to GirlMoving by startVisualNovel, stepped on by VisualNovelProcess and returned to None
    /// by CloseNovel.
    /// </summary>
    public VisualNovelState mVisualNovelState;
    /// <summary>
    /// Seconds spent in the current fade; zeroed at every change of state so that the next fade
    /// starts from 0.
    /// </summary>
    public float mVisualWaitTime;

    /// <summary>The line of the dialogue shown.</summary>
    public int NowStep;

    /// <summary>
    /// True once a line is fully shown. It lets the arrow blink in VisualNovelProcess and keeps
    /// NextArrowCo looping; clearing it ends that coroutine.
    /// </summary>
    public bool NextArrowFlag;

    // the blink of the dialogue's next arrow
    public float timeValue;
    public bool flag;

    // the dialogue lines of each list, by text key
    public List<string> tutorial1String = Keys(1, 5), tutorial2String = Keys(2, 5), tutorial3String = Keys(3, 2),
        tutorial4String = Keys(4, 4), tutorial5String = Keys(5, 3), tutorial6String = Keys(6, 2), tutorial7String = Keys(7, 2),
        tutorial8String = Keys(8, 2), tutorial9String = Keys(9, 1), tutorial10String = Keys(10, 2), tutorial11String = Keys(11, 3),
        tutorial12String = Keys(12, 3), tutorial13String = Keys(13, 4), tutorial14String = Keys(14, 3), tutorial15String = Keys(15, 1),
        tutorial16String = Keys(16, 2), tutorial17Stirng = Keys(17, 2), tutorial18String = Keys(18, 1);

    /// <summary>
    /// Line numbers in the keys start at 1 while NowStep starts at 0: Keys(3, 2) gives
    /// tutorial3String1 and tutorial3String2, and NowStep 1 shows the second.
    /// </summary>
    private static List<string> Keys(int list, int count) =>
        [.. Enumerable.Range(1, count).Select(line => string.Create(CultureInfo.InvariantCulture, $"tutorial{list}String{line}"))];

    /// <summary>The dialogue a step runs, or null for a step without one.</summary>
    public List<string>? DialogueOf(int step) => step switch
    {
        6 => tutorial1String, 9 => tutorial2String, 11 => tutorial3String, 13 => tutorial4String, 19 => tutorial5String,
        21 => tutorial6String, 24 => tutorial7String, 28 => tutorial8String, 32 => tutorial9String, 35 => tutorial10String,
        41 => tutorial11String, 42 => tutorial12String, 45 => tutorial13String, 50 => tutorial14String, 53 => tutorial15String,
        56 => tutorial16String, 57 => tutorial17Stirng, 63 => tutorial18String,
        _ => null,
    };

    /// <summary>
    /// Leaves NowStep alone, so it must already be 0 for a dialogue to open on its first line. The
    /// touch block set here is lifted by the line's coroutine.
    /// </summary>
    public void startVisualNovel()
    {
        mVisualNovelState = VisualNovelState.GirlMoving;
        mVisualWaitTime = 0;
        mTutorialNovel?.Object.SetActive(true);
        mGirlSprite?.Object.SetActive(true);
        Block(true);
    }

    /// <summary>The dialogue's next: the next line, or the dialogue closes and the step it belongs to ends.</summary>
    public void ClickNextButton()
    {
        // The DM field is set here as well because LineExtras reads it.
        var dm = DM = DataManager.instance;
        var step = dm.mTutorialMainProgressIndex;
        // Step 7 has no dialogue list, so it is handled before the lookup, which would only close
        // the box.
        if (step == 7)
        {
            startTutorial(0);
            return;
        }
        if (DialogueOf(step) is not { } lines)
        {
            CloseNovel();
            return;
        }
        // With the two lines of step 11, the first click makes NowStep 1 and shows the second
        // line; the next makes it 2, equal to the count, and the dialogue closes.
        NowStep++;
        if (NowStep < lines.Count)
        {
            LineExtras(step, NowStep);
            StartRoutine(VisualNovelTutorialStartCo(lines[NowStep]));
            return;
        }
        CloseNovel();
        NextButtonObject?.SetActive(false);
        // Reset before startTutorial below, since the next dialogue reads its first line at
        // NowStep.
        NowStep = 0;
        switch (step)
        {
            case 13:
                dm.mTutorialMainProgressIndex++;
                // the inventory list holds still under the frames that follow
                InventoryScrollView = Game?.InventoryScrollView;
                InventoryScrollView?.Enabled = false;
                startTutorial(0);
                break;
            case 32:
                dm.mTutorialMainProgressIndex++;
                // Set, not added: the player holds exactly this cost afterwards, whatever was
                // there before.
                dm.sCash = Common.ChangeAbilityCost[1];
                startTutorial(0);
                break;
            case MainLastStep:
                dm.mTutorialMainProgressIndex++;
                // This flag makes TutorialCheck return early and is what TownTutorialCheck
                // requires before it repairs anything.
                dm.mTutorialCompleteFlag = true;
                mTutorialFlag = false;
                HideAll();
                PopupManager.Open<ISettingPopup>(PopupType.EventPopup)?.Setting();
                break;
            case 56:
                dm.mTutorialMainProgressIndex++;
                // HeroJobTutorialCheck needs this flag together with the main one.
                dm.mTutorialTownCompleteFlag = true;
                mTutorialFlag = false;
                HideAll();
                break;
            case 57:
                // With the town already on view, step 58 is skipped.
                dm.mTutorialMainProgressIndex = dm.mTownView ? 59 : 58;
                startTutorial(0);
                break;
            case JobLastStep:
                // The progress index stays where it is; the flag alone marks the job tutorial as
                // done.
                dm.mTutorialJobCompleteFlag = true;
                mTutorialFlag = false;
                HideAll();
                break;
            default:
                dm.mTutorialMainProgressIndex++;
                startTutorial(0);
                break;
        }
    }

    /// <summary>What some lines hand out as they show (the goods the next guided action spends).</summary>
    private void LineExtras(int step, int line)
    {
        switch (step, line)
        {
            case (13, 2):
                AddStarterWeapon(0, 1);
                DM.sGold = Common.WeaponReinforceCost[0, 2];
                break;
            case (21, 1):
                DM.Wallet.SetAttributeGoods(AttributeGoodsType.Stone, AttributeType.Fire, 8);
                break;
            case (24, 1):
                DM.addCash(2);
                break;
            default:
                return;
        }
        // Reached only when something was handed out; other lines return above.
        RefreshInventory();
    }

    /// <summary>The dialogue closed: no state, the heroine and the box faded out and hidden.</summary>
    private void CloseNovel()
    {
        mVisualNovelState = VisualNovelState.None;
        mVisualWaitTime = 0;
        if (mGirlSprite is { } girl)
        {
            girl.Alpha = 0;
        }
        if (mTutorialNovel is { } novel)
        {
            novel.Alpha = 0;
            novel.Object.SetActive(false);
        }
        NextButtonObject?.SetActive(false);
    }

    /// <summary>The dialogue's frame step: the heroine fades in, then the box, then the line shows.</summary>
    private void VisualNovelProcess()
    {
        switch (mVisualNovelState)
        {
            case VisualNovelState.GirlMoving:
                mVisualWaitTime += World.Clock.DeltaTime;
                if (mGirlSprite is { } girl)
                {
                    girl.Alpha = Math.Min(1f, mVisualWaitTime / FadeTime);
                }
                // Emptied during the fade so that an earlier line's text is gone before the box
                // appears.
                mTutorialNovelLabel?.GetUILabel().Text = "";
                if (mVisualWaitTime >= FadeTime)
                {
                    mVisualNovelState = VisualNovelState.LabelBackgroundScale;
                    mVisualWaitTime = 0;
                }
                break;
            case VisualNovelState.LabelBackgroundScale:
                mVisualWaitTime += World.Clock.DeltaTime;
                if (mTutorialNovel is { } novel)
                {
                    novel.Alpha = Math.Min(1f, mVisualWaitTime / FadeTime);
                }
                if (mVisualWaitTime >= FadeTime)
                {
                    // The step is looked up again when the fade ends, so the list shown is that of
                    // the progress index at this moment.
                    if (DialogueOf(DataManager.instance.mTutorialMainProgressIndex) is { } lines && NowStep < lines.Count)
                    {
                        StartRoutine(VisualNovelTutorialStartCo(lines[NowStep]));
                    }
                    mVisualNovelState = VisualNovelState.Texting;
                    mVisualWaitTime = 0;
                }
                break;
            case VisualNovelState.Texting:
                if (NextArrowFlag)
                {
                    timeValue += World.Clock.FixedDeltaTime;
                    if (timeValue >= ArrowBlink)
                    {
                        timeValue = 0;
                        // The arrow changes every 0.5 of summed fixed steps, one added per call.
                        flag = !flag;
                        mTutorialArrow?.SetActive(flag);
                    }
                }
                break;
        }
    }

    /// <summary>Shows one line of the dialogue whole, then the next button.</summary>
    public IEnumerator VisualNovelTutorialStartCo(string commentText)
    {
        var label = mTutorialNovelLabel?.GetUILabel();
        label?.Text = "";
        Block(true);
        NextButtonObject?.SetActive(false);
        NextArrowObject?.SetActive(false);
        NextArrowFlag = false;
        var text = TextManager.GetText(commentText);
        if (!string.IsNullOrEmpty(text))
        {
            label?.Text = text;
            // The next button stays off for a frame while the new text is up; an empty text skips
            // the wait.
            yield return null;
        }
        NextButtonObject?.SetActive(true);
        NextArrowFlag = true;
        Block(false);
    }

    /// <summary>The older radio line, typed a character at a time (nothing starts it now).</summary>
    public IEnumerator TutorialStartCo(string commentText)
    {
        RadioCommentLabel?.Text = "";
        Block(true);
        NextButtonObject?.SetActive(false);
        foreach (var t in TutorialCommentTS)
        {
            t?.PlayForward();
        }
        foreach (var t in TutorialCommentTA)
        {
            t?.PlayForward();
        }
        // Only the first line waits, for longer than the 0.2 s opening tweens.
        if (NowStep <= 0)
        {
            for (var waited = 0f; waited < 0.5f; waited += World.Clock.FixedDeltaTime)
            {
                yield return null;
            }
        }
        NowStep++;
        var shown = 0;
        var elapsed = 0f;
        while (shown < commentText.Length)
        {
            elapsed += World.Clock.FixedDeltaTime;
            // Several characters can appear in one frame: time worth 2.5 characters shows two and
            // carries the half over to the next frame.
            while (elapsed >= Common.TutorialCommentTextSpeed && shown < commentText.Length)
            {
                elapsed -= Common.TutorialCommentTextSpeed;
                shown++;
                RadioCommentLabel?.Text = commentText[..shown];
                if (RadioSetLabel is { } dots)
                {
                    // The dots run ".", "..", "..." for 1 to 3 characters and clear at the 4th.
                    dots.Text = shown % 4 == 0 ? "" : dots.Text + ".";
                }
            }
            yield return null;
        }
        NextButtonObject?.SetActive(true);
        // Must be true before NextArrowCo starts, or its loop ends at once.
        NextArrowFlag = true;
        StartRoutine(NextArrowCo());
        Block(false);
    }

    public IEnumerator NextArrowCo()
    {
        var t = 0f;
        while (NextArrowFlag)
        {
            t += World.Clock.FixedDeltaTime;
            if (t >= ArrowBlink)
            {
                t = 0;
                NextArrowObject?.SetActive(!(NextArrowObject?.ActiveSelf ?? true));
            }
            yield return null;
        }
    }
}
