namespace Model;

/// <summary>Stand-in for the composer of the operator reports sent to the chat webhook.</summary>
public class Slack
{
    public Dictionary<string, string> mParameters = [];
}
