using System.Numerics;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Town;

public partial class TutorialManager
{
    /// <summary>Above every popup (their queues run from 3550 up) and below the toasts (4001).</summary>
    public const int TutorialRenderQueue = 3990;

    /// <summary>How many focus frames the steps use.</summary>
    public const int FrameCount = 29;

    private const string DarkSprite = "kit_dim";

    /// <summary>The focus frame's dark screen: an opaque sprite, so that its alpha is how dark it makes what it covers.</summary>
    public const string FocusDarkSprite = "kit_white";

    // dark ink on the light text box
    private const string NovelTextColor = "4A2E1A";

    // the story pictures: a backdrop sheet and picture each, with the caption shown under it
    private static readonly (string Sheet, string Picture, string Caption)[] s_story =
    [
        ("Sprite/Background/Title", "Title_0", "TutorialStory1Text"),
        ("Sprite/Background/NormalMap1", "NormalMap1_0", "TutorialStory2Text"),
        ("Sprite/Background/NormalMap2", "NormalMap2_1", "TutorialStory3Text"),
    ];

    public SceneObject? StoryBackground;
    public SceneObject?[] StoryObjects = [];
    public SceneObject? StoryTouchObject;

    /// <summary>The focus targets of the steps, laid over the controls they mark when their step frames them.</summary>
    public Widget?[] TutorialRect = new Widget?[FrameCount];
    public Widget? mTownTutorialRect;

    public SceneObject? NextButtonObject;
    public Label? RadioSetLabel;
    public Label? RadioCommentLabel;
    public TweenScale?[] TutorialCommentTS = new TweenScale?[2];
    public TweenAlpha?[] TutorialCommentTA = new TweenAlpha?[2];

    public SceneObject? SelectBackground;
    public SceneObject[] SelectBackgroundRect = [];
    public TweenPosition? SelectArrowTP;
    public SceneObject? SelectArrowObject;
    public SceneObject? NextArrowObject;
    public SceneObject? CommentObjectParent;
    public SceneObject? TouchBlockObject;

    public Sprite? mGirlSprite;
    public Sprite? mTutorialNovel;
    public QMLabel? mTutorialNovelLabel;
    public SceneObject? mTutorialArrow;
    public Vector3 mGirlDefaultPosition;
    public float mGirlPosGap;
    public SceneObject? mTutorialRectParent;

    public ScrollView? InventoryScrollView;
    public ScrollView? ReinforceScrollView;
    public ScrollView? CombinationScrollView;

    public Widget? mNowFocusObject;
    public Vector2 mNowFocusRectSize;

    private Panel? _panel;

    private void BuildLayout()
    {
        var root = Object;
        if (root.Parent is null)
        {
            // made on demand at the root: the UI's scale, as the popup manager has
            root.LocalScale = new Vector3(InputState.WorldUnitsPerPixel, InputState.WorldUnitsPerPixel, 1);
        }
        var ui = UiBuilder.Under(root);
        _panel = ui.Panel("TutorialPanel").SortingOrder(PopupManager.PopupSortingOrder).RenderQueue(TutorialRenderQueue).Depth(0).With(p =>
        {
            BuildFocus(p);
            BuildStory(p);
            BuildNovel(p);
            BuildTypewriter(p);
            TouchBlockObject = p.Blocker("TouchBlockObject").Depth(40).Object;
            var next = p.Widget("NextButtonObject", 700, 300).At(0, -440).Depth(41);
            next.Object.AddComponent<HitBox>();
            next.Object.AddComponent<Button>().AddClick(ClickNextButton);
            NextButtonObject = next.Object;
        });
    }

    /// <summary>The dark screen with its cut-out: four bands, one hung from each corner of the hole, and the arrow.</summary>
    private void BuildFocus(UiBuilder p)
    {
        const float big = 4000;
        SelectBackground = p.Object("SelectBackground");
        var s = UiBuilder.Under(SelectBackground);
        // from the bottom-left corner the left band, from the top-left the top band, and so on round
        Pivot[] pivots = [Pivot.BottomRight, Pivot.BottomLeft, Pivot.TopLeft, Pivot.TopRight];
        SelectBackgroundRect = new SceneObject[4];
        for (var i = 0; i < 4; i++)
        {
            // an opaque black at three quarters: the dim sprite carries an alpha of its own, and under
            // this one it left only half the light out, which over the dark panels hardly showed
            var band = s.Sprite(FocusDarkSprite, "SelectBackgroundRect" + i).Sliced().Size(big, big).Pivot(pivots[i])
                .Color("000000").Alpha(0.75f).Depth(1);
            band.Object.AddComponent<HitBox>();
            SelectBackgroundRect[i] = band.Object;
        }
        var arrow = s.Sprite("kit_arrow_down", "SelectArrow").Size(64, 64).Pivot(Pivot.Bottom).Depth(3);
        SelectArrowObject = arrow.Object;
        SelectArrowTP = arrow.Object.AddComponent<TweenPosition>();
        SelectArrowTP.Duration = 0.5f;
        SelectArrowTP.Style = TweenStyle.PingPong;
        mTutorialRectParent = p.Object("TutorialRectParent");
        var rects = UiBuilder.Under(mTutorialRectParent);
        for (var k = 0; k < FrameCount; k++)
        {
            TutorialRect[k] = rects.Widget("TutorialRect" + k, 100, 100).Pivot(Pivot.Center);
        }
        mTownTutorialRect = rects.Widget("TownTutorialRect", 100, 100);
    }

    private void BuildStory(UiBuilder p)
    {
        StoryBackground = p.Object("StoryBackground");
        var s = UiBuilder.Under(StoryBackground);
        s.Sprite(DarkSprite, "StoryDark").Sliced().Size(InputState.ReferenceWidth, InputState.ReferenceHeight).Depth(5)
            .Object.AddComponent<HitBox>().FullScreen = true;
        StoryObjects = new SceneObject?[s_story.Length];
        for (var i = 0; i < s_story.Length; i++)
        {
            var (sheet, picture, caption) = s_story[i];
            var o = s.Object("Story" + i).Active(false);
            var page = UiBuilder.Under(o);
            page.Sprite(picture, "Picture").Atlas(sheet).Size(InputState.ReferenceWidth, 900).At(0, 120).Depth(6);
            page.Sprite("kit_textbox", "CaptionBox").Sliced().Size(680, 200).At(0, -470).Depth(7);
            LayoutKit.Text(page, "Caption", caption, 30, NovelTextColor, 640, 180, 8).At(0, -470);
            StoryObjects[i] = o;
        }
        var touch = s.Widget("StoryTouchObject", InputState.ReferenceWidth, InputState.ReferenceHeight).Depth(9);
        touch.Object.AddComponent<HitBox>().FullScreen = true;
        touch.Object.AddComponent<Button>().AddClick(ClickStory);
        LayoutKit.Text(UiBuilder.Under(touch.Object), "TouchLabel", "TutorialTouchText", 26, LayoutKit.TitleColor, 400, 40, 10).At(0, -600);
        StoryTouchObject = touch.Object;
    }

    /// <summary>The heroine at the lower left and her dialogue box with its blinking next arrow.</summary>
    private void BuildNovel(UiBuilder p)
    {
        mGirlSprite = p.Sprite("141", "GirlSprite").Atlas("Hero").Size(260, 260).At(-220, -220).Depth(20);
        mGirlDefaultPosition = mGirlSprite.Object.LocalPosition;
        mTutorialNovel = p.Sprite("kit_textbox", "TutorialNovel").Sliced().Size(680, 240).At(0, -440).Depth(21);
        var n = UiBuilder.Under(mTutorialNovel.Object);
        // while a line shows, a touch beside the box reaches nothing beneath: the line's next button
        // (above it) goes on, the skip button (a layer above) skips, and nothing else is guided then
        n.Blocker("NovelTouchBlock").Depth(20);
        mTutorialNovelLabel = LayoutKit.Text(n, "TutorialNovelLabel", "", 28, NovelTextColor, 620, 190, 22);
        mTutorialArrow = n.Sprite("kit_arrow_down", "TutorialArrow").Size(36, 36).At(300, -90).Depth(23).Object;
        NextArrowObject = n.Sprite("kit_arrow_down", "NextArrowObject").Size(36, 36).At(300, -90).Depth(23).Object;
    }

    /// <summary>The radio comment of the older typewriter line (nothing starts it; kept with its tweens).</summary>
    private void BuildTypewriter(UiBuilder p)
    {
        CommentObjectParent = p.Object("CommentObjectParent").At(0, 420);
        var c = UiBuilder.Under(CommentObjectParent);
        var box = c.Sprite("kit_textbox", "CommentBox").Sliced().Size(660, 160).Depth(30);
        RadioSetLabel = c.Label("", "RadioSetLabel").FontSize(26).Size(120, 40).At(-260, 50).Depth(31);
        RadioCommentLabel = c.Label("", "RadioCommentLabel").FontSize(26).Size(600, 110).At(0, -10).Depth(31);
        TutorialCommentTS[0] = box.Object.AddComponent<TweenScale>();
        TutorialCommentTS[1] = RadioCommentLabel.Object.AddComponent<TweenScale>();
        TutorialCommentTA[0] = box.Object.AddComponent<TweenAlpha>();
        TutorialCommentTA[1] = RadioCommentLabel.Object.AddComponent<TweenAlpha>();
        foreach (var ts in TutorialCommentTS)
        {
            ts!.From = new Vector3(0.8f, 0.8f, 1);
            ts.To = Vector3.One;
            ts.Duration = 0.2f;
        }
        foreach (var ta in TutorialCommentTA)
        {
            ta!.From = 0;
            ta.To = 1;
            ta.Duration = 0.2f;
        }
    }
}
