namespace DeadshotOps.Game;

/// <summary>
/// A junction of the rail route. Its pair of track blockers decides the way: the left blocker closes the right-hand
/// line, so a train meets it and swings left; the right blocker closes the left-hand line. With neither up (or both)
/// the points stay on their rest side, left.
/// </summary>
public sealed class RailJunction : Behaviour
{
    /// <summary>Number of the junction, from 0, as the switch and its prompt count them.</summary>
    public int number;

    public GameObject? LeftBlocker;
    public GameObject? RightBlocker;

    /// <summary>Names of the places the two lines lead to, for the prompt.</summary>
    public string leftLeadsTo = "";

    public string rightLeadsTo = "";

    /// <summary>0 for the left-hand line, 1 for the right-hand one.</summary>
    public int Branch()
    {
        var leftUp = LeftBlocker != null && LeftBlocker.activeSelf;
        var rightUp = RightBlocker != null && RightBlocker.activeSelf;
        return rightUp && !leftUp ? 1 : 0;
    }
}
