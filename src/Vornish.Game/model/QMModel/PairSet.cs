/*
 * Keeps pairs in insertion order and looks them up by scanning from the start, with the key's type
 * choosing the side searched, so T1 and T2 must differ for Find and Contains calls to resolve.
 */
using QMStruct;

namespace QMModel;

/// <summary>An ordered list of pairs searchable from either side; the first match wins.</summary>
public sealed class PairSet<T1, T2>
{
    public List<QMTuple<T1, T2>> m_list = [];

    public int size => m_list.Count;

    public QMTuple<T1, T2> Get(int idx) => m_list[idx];

    /// <summary>
    /// Duplicates are accepted; a later pair with an equal key stays hidden from Find on that side.
    /// </summary>
    public void Add(T1 first, T2 second) => m_list.Add(new QMTuple<T1, T2>(first, second));

    /// <summary>
    /// The copy has its own list, but reference-type members are shared with it.
    /// </summary>
    public PairSet<T1, T2> Clone()
    {
        var c = new PairSet<T1, T2>();
        foreach (var p in m_list)
        {
            c.Add(p.first, p.second);
        }
        return c;
    }

    /// <summary>
    /// Throws when nothing matches, so test with Contains if the key may be absent.
    /// </summary>
    public T2 Find(T1 key)
    {
        foreach (var p in m_list)
        {
            if (EqualityComparer<T1>.Default.Equals(p.first, key))
            {
                return p.second;
            }
        }
        throw new KeyNotFoundException(key?.ToString());
    }

    public T1 Find(T2 key)
    {
        foreach (var p in m_list)
        {
            if (EqualityComparer<T2>.Default.Equals(p.second, key))
            {
                return p.first;
            }
        }
        throw new KeyNotFoundException(key?.ToString());
    }

    public bool Contains(T1 key) => m_list.Exists(p => EqualityComparer<T1>.Default.Equals(p.first, key));

    public bool Contains(T2 key) => m_list.Exists(p => EqualityComparer<T2>.Default.Equals(p.second, key));
}
