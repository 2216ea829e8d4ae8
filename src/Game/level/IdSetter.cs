namespace DeadshotOps.Game;

/// <summary>On a button that offers a rewarded ad: sets the dispatcher's id to this button's reward.</summary>
public sealed class IdSetter : Behaviour
{
    public int ID;

    public void GetId()
    {
        var rm = RewardManager.Instance;
        if (rm != null) rm._ID = ID;
    }
}

/// <summary>The same as <see cref="IdSetter"/>, kept under its second name for the buttons that use it.</summary>
public sealed class Id_Setter : Behaviour
{
    public int id;

    public void GetID()
    {
        var rm = RewardManager.Instance;
        if (rm != null) rm._ID = id;
    }
}
