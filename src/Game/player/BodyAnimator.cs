namespace DeadshotOps.Game;

/// <summary>
/// The animator parameters the body writes every frame for the head and the view model to pose from
/// (<see cref="HeadBob"/>, <see cref="WeaponSway"/>); hashed once so no frame looks a name up.
/// </summary>
internal static class BodyAnimator
{
    public static readonly int Grounded = Animator.StringToHash("grounded");
    public static readonly int Speed = Animator.StringToHash("speed");
    public static readonly int Jump = Animator.StringToHash("jump");
}
