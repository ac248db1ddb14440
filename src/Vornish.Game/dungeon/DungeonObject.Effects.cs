using System.Numerics;
using QMDefine;
using QMModel;
using QMPopup;
using Vornish.Engine;
using Vornish.Game.Framework.Effects;
using Vornish.Game.Framework.Widgets;

namespace Vornish.Game.Dungeon;

/// <summary>
/// The hit effects and shakes and the shows of a hit: the monster's pop
/// and flash, the slot's swing, the numbers and texts from the shared pools, the pick-up fly-outs.
/// The pop and the flash are frame-stepped like the design's routines, from fixed pools on the run,
/// and the numbers are written into the pooled labels without new strings.
/// </summary>
public sealed partial class DungeonObject
{
    public const int PopPoolSize = 16;
    public const int FlashPoolSize = 8;
    public const float FlashInTime = 0.09f;
    public const float FlashOutTime = 0.04f;

    /// <summary>The flash's green at its orange peak (100 / 255).</summary>
    public const float FlashGreen = 100f / 255f;

    private struct Pop
    {
        public bool Active;
        public bool Shrinking;
        public bool Special;
        public SceneObject? Target;
        public float EndTime;
        public float Time;
        public float Angle;
        public Vector2 SizeUp;
        public long StartFrame;
    }

    private struct Flash
    {
        public bool Active;
        public bool FadingOut;
        public float Counter;
        public long StartFrame;
    }

    private readonly Pop[] _pops = new Pop[PopPoolSize];
    private readonly Flash[] _flashes = new Flash[FlashPoolSize];
    private int _nextPop;
    private int _nextFlash;

    /// <summary>Pops and flashes still running (for tests and tools).</summary>
    public int RunningHitEffects
    {
        get
        {
            var n = 0;
            foreach (var p in _pops)
            {
                n += p.Active ? 1 : 0;
            }
            foreach (var f in _flashes)
            {
                n += f.Active ? 1 : 0;
            }
            return n;
        }
    }

    // ---- the shows of a hit ----------------------------------------------------------------------

    /// <summary>A sword slash at a random point of the hit area.</summary>
    private void PlayHitEffect(bool isCritical, bool skillHit)
    {
        var random = World.Platform.Random;
        var px = WorldTouchPos.X;
        var py = WorldTouchPos.Y;
        float x;
        float y;
        if (mDungeonType == DungeonType.WorldDungeon && mWorldTouchUserIndex == WorldMonsterTouchType.None && WorldTouchRect is { } rect)
        {
            x = random.Range(px - 0.3f * rect.Width, px + 0.3f * rect.Width) - 50;
            y = random.Range(py - 0.3f * rect.Height, py + 0.3f * rect.Height);
        }
        else
        {
            x = random.Range(px - 50, px + 50) - 50;
            y = skillHit && isCritical && mDungeonType == DungeonType.WorldDungeon ? random.Range(py, py + 100) : random.Range(py, py + 60);
        }
        var type = (EffectType)random.Range(0, (int)EffectType.Max);
        EffectManager.instance.Play(type, new Vector3(x, y, 0), new Vector3(1.5f, 1.5f, 1.5f), 1.0f);
    }

    /// <summary>The monster pops and flashes: the one monster of the normal kinds and the raid, each of the three otherwise.</summary>
    private void ShakeMonsters(float endTime)
    {
        if (mDungeonType <= DungeonType.MagicDungeon || mDungeonType == DungeonType.DragonRaid)
        {
            ObjectShake(mMonsterTrans, endTime);
            DamageEffect(mMonsterSprite);
            return;
        }
        foreach (var t in mSpecialMonsterTrans)
        {
            ObjectShake(t, endTime);
            DamageEffect(mMonsterSprite);
        }
    }

    /// <summary>The slot's swing replays backwards from its end.</summary>
    private void SwingSlot(int index)
    {
        LayoutKit.Replay(mDungeonEquipObjects[index]?.mTR, forward: false);
    }

    /// <summary>A damage number from the critical or the normal pool, rising over the number parent.</summary>
    private void PlayNumber(long damage, bool critical)
    {
        var pool = critical ? DM.mCriticalDamageEffectStoreage : DM.mDamageEffectStoreage;
        if (pool is not { size: > 0 } || mEffectUIParent is null || pool.GetStorageObject() is not { } effect)
        {
            return;
        }
        if (effect.mDamageLabel is { } label)
        {
            // the framework's play would format a new string per hit: the number is written in place
            effect.DamageText.Label = label;
            effect.DamageText.Number(damage);
            label.Enabled = true;
        }
        LayoutKit.Replay(effect.mDamageLabelTA);
        effect.ReplayMove(critical);
        PlaceEffect(effect.Object, mEffectUIParent);
    }

    /// <summary>A number that arcs toward the side the last hit named (double and triple hits).</summary>
    private void PlayMovingNumber(long damage)
    {
        var pool = DM.mMoveDamageEffectStorage;
        if (pool is not { size: > 0 } || mEffectUIParent is null || pool.GetStorageObject() is not { } effect || effect.mDamageLabel is null)
        {
            return;
        }
        effect.PlayNumber(mEffectUIParent, damage, Color.White, DoubleIsLeft);
    }

    /// <summary>A text from a text pool ("Miss", the double and triple hit words).</summary>
    private static void PlayText(QMStorageObject<NormalDamageEffect>? pool, SceneObject? parent, string text, Color color, bool move)
    {
        if (pool is not { size: > 0 } || parent is null || pool.GetStorageObject() is not { } effect)
        {
            return;
        }
        effect.IMSIEffectPlay(parent, text, color, move);
    }

    private static readonly Vector3 s_effectScale = new(EffectTemplates.NumberScale);
    private static readonly Vector3 s_numberPosition = new(0, 120, 0);

    private static void PlaceEffect(SceneObject o, SceneObject parent)
    {
        o.SetActive(true);
        o.SetParent(parent, false);
        o.LocalScale = s_effectScale;
        o.LocalPosition = s_numberPosition;
    }

    // ---- the pop and the flash -------------------------------------------------------------------

    /// <summary>
    /// The monster pop: it grows by a fifth of its size factor while tilting, then shrinks back, in
    /// <paramref name="EndTime"/> of battle time each way. The normal kinds and the raid always pop
    /// their one monster.
    /// </summary>
    public void ObjectShake(SceneObject? trans, float EndTime)
    {
        var special = mDungeonType > DungeonType.MagicDungeon && mDungeonType != DungeonType.DragonRaid;
        var target = special ? trans : mMonsterTrans;
        if (target is null)
        {
            return;
        }
        ref var p = ref _pops[_nextPop];
        _nextPop = (_nextPop + 1) % PopPoolSize;
        float factor;
        if (special)
        {
            if (SpecialMonsterRealSizePercent > 1)
            {
                SpecialMonsterRealSizePercent = 1;
            }
            factor = SpecialMonsterRealSizePercent;
        }
        else
        {
            if (RealSizePercent > 1)
            {
                RealSizePercent = 1;
            }
            factor = RealSizePercent;
        }
        p.Active = true;
        p.Shrinking = false;
        p.Special = special;
        p.Target = target;
        p.EndTime = EndTime;
        p.Time = 0;
        p.Angle = World.Platform.Random.Range(-12f, 12f);
        p.SizeUp = new Vector2(0.2f * factor, 0.2f * factor);
        p.StartFrame = World.FrameCount;
        StepPop(ref p);
    }

    /// <summary>The monster flash: white to orange in 0.09 s, back to white in 0.04 s, on battle time; the parameter is not read.</summary>
    public void DamageEffect(Sprite? monsterSprite)
    {
        if (mMonsterSprite is null)
        {
            return;
        }
        ref var f = ref _flashes[_nextFlash];
        _nextFlash = (_nextFlash + 1) % FlashPoolSize;
        f.Active = true;
        f.FadingOut = false;
        f.Counter = 0;
        f.StartFrame = World.FrameCount;
        StepFlash(ref f);
    }

    private void StepHitEffects()
    {
        var frame = World.FrameCount;
        for (var i = 0; i < _pops.Length; i++)
        {
            ref var p = ref _pops[i];
            if (p.Active && p.StartFrame != frame)
            {
                StepPop(ref p);
            }
        }
        for (var i = 0; i < _flashes.Length; i++)
        {
            ref var f = ref _flashes[i];
            if (f.Active && f.StartFrame != frame)
            {
                StepFlash(ref f);
            }
        }
    }

    private void StepPop(ref Pop p)
    {
        var target = p.Target!;
        var rest = p.Special ? SpecialMonsterDefaultSize : DefaultSize;
        if (!p.Shrinking)
        {
            if (p.Time < p.EndTime)
            {
                target.LocalRotation = p.Angle;
                var k = p.Time / p.EndTime;
                target.LocalScale = new Vector3(rest.X + k * p.SizeUp.X, rest.Y + k * p.SizeUp.Y, 1);
                p.Time += mCommonDeltaTime;
                return;
            }
            target.LocalScale = new Vector3(rest.X + p.SizeUp.X, rest.Y + p.SizeUp.Y, 1);
            target.LocalRotation = p.Angle;
            p.Time = 0;
            p.Shrinking = true;
        }
        if (p.Time < p.EndTime)
        {
            var k = p.Time / p.EndTime;
            target.LocalRotation = p.Angle - k * p.Angle;
            target.LocalScale = new Vector3(rest.X + p.SizeUp.X - k * p.SizeUp.X, rest.Y + p.SizeUp.Y - k * p.SizeUp.Y, 1);
            p.Time += mCommonDeltaTime;
            return;
        }
        target.LocalScale = new Vector3(rest.X, rest.Y, 1);
        target.LocalRotation = 0;
        p.Active = false;
    }

    private void StepFlash(ref Flash f)
    {
        var sprite = mMonsterSprite!;
        var alpha = sprite.Color.a;
        const float g = FlashGreen;
        if (!f.FadingOut)
        {
            if (f.Counter < FlashInTime)
            {
                f.Counter += mCommonDeltaTime;
                var k = MathF.Min(f.Counter / FlashInTime, 1f);
                sprite.Color = new Color(1, 1 - (1 - g) * k, 1 - k, alpha);
                return;
            }
            sprite.Color = new Color(1, g, 0, alpha);
            f.Counter = 0;
            f.FadingOut = true;
        }
        if (f.Counter < FlashOutTime)
        {
            f.Counter += mCommonDeltaTime;
            var k = MathF.Min(f.Counter / FlashOutTime, 1f);
            sprite.Color = new Color(1, g + (1 - g) * k, k, alpha);
            return;
        }
        sprite.Color = new Color(1, 1, 1, alpha);
        f.Active = false;
    }

    // ---- the pick-up fly-outs --------------------------------------------------------------------

    private readonly LabelText[] _flyOutCounts = [new(), new(), new(), new()];

    private static readonly string[] s_stoneSprites =
        ["ui_attributestone1", "ui_attributestone2", "ui_attributestone3", "ui_attributestone4", "ui_attributestone5", "ui_attributestone6", "ui_attributestone7"];

    /// <summary>
    /// The next of the run's four fly-outs shows a pick-up: the gift's sprite and "x" + count rising
    /// and fading (the framework's pick-up play, with the count written in place).
    /// </summary>
    public void PlayItemGetEffect(GiftType gType, Vector3 position, long count, AttributeType aType)
    {
        var order = mItemGetEffectOrder;
        mItemGetEffectOrder = (mItemGetEffectOrder + 1) % mItemGetEffects.Length;
        if (mItemGetEffects[order] is not { } effect)
        {
            return;
        }
        effect.Object.SetActive(true);
        if (effect.mItemSprite is { } sprite)
        {
            var a = (int)aType;
            var name = gType switch
            {
                GiftType.MagicStone => "ui_main_6",
                GiftType.Gold => "ui_main_5",
                GiftType.AttributeStone when (uint)a < (uint)s_stoneSprites.Length => s_stoneSprites[a],
                _ => null,
            };
            if (name is not null)
            {
                sprite.SpriteName = name;
            }
            Util.PerfectRect(80, sprite, 0.01f);
        }
        if (effect.mCountLabel is { } label)
        {
            var text = _flyOutCounts[order];
            text.Label = label;
            text.Affixed("x", count);
        }
        effect.Object.LocalPosition = position;
        effect.Object.LocalScale = new Vector3(0.7f, 0.7f, 1f);
        if (effect.mTA is { } fade)
        {
            fade.Duration = 0.4f;
            fade.Delay = 0.2f;
            LayoutKit.Replay(fade);
        }
        if (effect.mTP is { } rise)
        {
            rise.Duration = 0.4f;
            LayoutKit.Replay(rise);
        }
        effect.Effecting = true;
        effect.EffectTime = 0;
    }
}
