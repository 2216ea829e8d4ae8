namespace DeadshotOps.Game;

/// <summary>The standard sounds and clips of a view model; members add their own after <see cref="GunModels.Finish{T}"/>.</summary>
internal sealed class ViewModelParts
{
    public Transform? muzzle;
    public ParticleSystem? smoke;
    public Transform? shellPos;
    public GameObject? magazine;
    public AnimationClip? fire;
    public AnimationClip? reload;
    public AnimationClip? ready;
    public AnimationClip? hide;
    public AudioClip? fireSound;
    public AudioClip? reloadSound;
}
