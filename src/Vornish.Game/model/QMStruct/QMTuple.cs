
/*
 * Two mutable value types, each pairing two values of independent types; assigning either to
 * another variable copies both fields.
 */
namespace QMStruct;

public struct QMTuple<T1, T2>
{
    public T1 first;
    public T2 second;

    public QMTuple(T1 First, T2 Second)
    {
        first = First;
        second = Second;
    }
}

public struct Tuple<T1, T2>
{
    public T1 first;
    public T2 second;

    public Tuple(T1 First, T2 Second)
    {
        first = First;
        second = Second;
    }
}
