
namespace QMNetwork;

/// <summary>
/// One JSON POST to the servers: it knows its address, writes its own body and handles its own
/// reply. The network manager calls <see cref="Receive"/> exactly once: 0 when the transfer
/// completed, -1 on no connection, time-out or an HTTP error.
/// </summary>
public abstract class NetworkBase
{
    public bool m_bIsFinished;
    public bool m_bIsSuccess;

    public abstract string GetURL();

    public abstract string Request();

    public abstract void Receive(int nResultCode, string strResult, string strError);
}
