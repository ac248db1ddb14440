
namespace QMStruct;

/// <summary>One registered sound: the audio layer's ids for it (registration puts exactly one in).</summary>
public class AndroidSoundObject
{
    public int nOrder;

    public List<int> vSoundIndexs = [];

    public AndroidSoundObject()
    {
        nOrder = 0;
    }
}
