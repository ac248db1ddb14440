/*
 * Shows one pick-up as an icon with its count, then hides itself. Create builds the object hidden
 * and fills in the sprite, label and tweens; PlayEffect sets their content, restarts the tweens
 * and zeroes a timer, and Update counts that timer up and hides the object at LifeTime. The same
 * object can be played again, even in mid-flight, since each play resets the timer.
 */
using System.Globalization;
using System.Numerics;
using QMDefine;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Framework.Effects;

/// <summary>The icon that flies up when gold, magic stones or attribute stones are picked up; gone after 1 s.</summary>
public sealed partial class ItemGetEffect : Component
{
    public const float LifeTime = 1f;

    public TweenAlpha? mTA;
    public TweenPosition? mTP;
    public Label? mCountLabel;
    public Sprite? mItemSprite;
    public SceneObject? mTrans;
    public bool Effecting;
    public float EffectTime;

    protected override void Awake() => mTrans ??= Object;

    public void PlayEffect(GiftType gType, Vector3 position, int count, AttributeType aType)
    {
        Object.SetActive(true);
        if (mItemSprite is { } sprite)
        {
            // Attribute stone sprites are numbered from 1, so an aType of value 0 gives
            // "ui_attributestone1". Other gift types give null, which keeps the sprite of the last
            // play.
            var name = gType switch
            {
                GiftType.MagicStone => "ui_main_6",
                GiftType.Gold => "ui_main_5",
                GiftType.AttributeStone => "ui_attributestone" + ((int)aType + 1).ToString(CultureInfo.InvariantCulture),
                _ => null,
            };
            if (name is not null)
            {
                sprite.SpriteName = name;
            }
            Util.PerfectRect(80, sprite, 0.01f);
        }
        if (mCountLabel is not null)
        {
            mCountLabel.Text = "x" + count.ToString(CultureInfo.InvariantCulture);
        }
        Object.LocalPosition = position;
        Object.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        if (mTA is not null)
        {
            // The fade ends at 0.2 + 0.4 = 0.6 s, before LifeTime hides the object at 1 s.
            mTA.Duration = 0.4f;
            mTA.Delay = 0.2f;
            LayoutKit.Replay(mTA);
        }
        if (mTP is not null)
        {
            mTP.Duration = 0.4f;
            LayoutKit.Replay(mTP);
        }
        Effecting = true;
        EffectTime = 0;
    }

    protected override void Update()
    {
        if (!Effecting)
        {
            return;
        }
        EffectTime += World.Clock.DeltaTime;
        if (EffectTime >= LifeTime)
        {
            Effecting = false;
            Object.SetActive(false);
        }
    }
}
