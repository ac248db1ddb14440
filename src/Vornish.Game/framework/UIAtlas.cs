/// <summary>Stand-in for the widget toolkit's sprite atlas.</summary>
public class UIAtlas
{
    public string name = "";
}
