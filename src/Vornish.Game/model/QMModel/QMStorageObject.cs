using System.Numerics;
using Vornish.Engine;

namespace QMModel;

/// <summary>
/// A fixed ring pool of display objects made once at set-up and handed out in turn; nothing is
/// marked busy, so an element comes round again after <see cref="size"/> further requests.
/// </summary>
public sealed class QMStorageObject<T> where T : Component
{
    public int nNowIndex;
    public int nMaxIndex;
    public T[] Storage = [];

    public int size => Storage.Length;

    /// <summary>Fills the pool with instances of the template at <paramref name="Path"/> under <paramref name="Trans"/>.</summary>
    public void Initialize(string Path, SceneObject Trans, int Count)
    {
        Storage = new T[Count];
        nNowIndex = 0;
        nMaxIndex = Count;
        var world = World.Current;
        var template = world.Templates.Load(Path);
        if (template is null)
        {
            return;
        }
        for (var i = 0; i < Count; i++)
        {
            var o = template.Instantiate(world, new Vector3(0, 0, 10));
            o.SetParent(Trans, worldPositionStays: true);
            o.SetActive(false);
            Storage[i] = o.GetComponentInChildren<T>(includeInactive: true)!;
        }
    }

    /// <summary>Only sizes the pool; the caller fills the slots.</summary>
    public void Initialize(int Count)
    {
        Storage = new T[Count];
        nNowIndex = 0;
        nMaxIndex = Count;
    }

    /// <summary>The next element in turn; the turn moves before serving, so a fresh pool serves 1 first.</summary>
    public T GetStorageObject()
    {
        nNowIndex = nNowIndex + 1 == nMaxIndex ? 0 : nNowIndex + 1;
        return Storage[nNowIndex];
    }

    public T GetStorageObject(int index) => Storage[index];
}
