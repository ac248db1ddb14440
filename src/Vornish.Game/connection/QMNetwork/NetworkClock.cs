using QMModel;

namespace QMNetwork;

/// <summary>
/// The millisecond clock the network time-outs run on: the device's monotonic counter, which a
/// change of the wall clock does not move (the wall clock would let a time-out fire at once or never).
/// </summary>
public static class NetworkClock
{
    public static long Milliseconds => QMUtil.GetTickCount();
}
