
namespace QMStruct;

/// <summary>An int range (minimum first, as the tables store it).</summary>
public struct MiniMax
{
    public int Min;
    public int Max;

    public MiniMax(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public override readonly string ToString() => $"({Min}, {Max})";
}

/// <summary>The gold range of a world-map stage.</summary>
public struct sMiniMax
{
    public int Min;
    public int Max;

    public sMiniMax(bool flag)
    {
        _ = flag;
        Min = 0;
        Max = 0;
    }

    public sMiniMax(int min, int max)
    {
        Min = min;
        Max = max;
    }
}

/// <summary>A 64-bit range: the fixed attack range of an item object.</summary>
public struct lMiniMax
{
    public long Min;
    public long Max;

    public lMiniMax(bool flag)
    {
        _ = flag;
        Min = 0;
        Max = 0;
    }

    public lMiniMax(long min, long max)
    {
        Min = min;
        Max = max;
    }
}

/// <summary>A float range: attack speeds and skill abilities of table rows.</summary>
public struct fMiniMax
{
    public float Min;
    public float Max;

    public fMiniMax(float min, float max)
    {
        Min = min;
        Max = max;
    }
}

/// <summary>The size of a monster picture in a dungeon view.</summary>
public struct QMSize
{
    public float Width;
    public float Height;

    public QMSize(float width, float height)
    {
        Width = width;
        Height = height;
    }
}
