namespace DeadshotOps.Game;

/// <summary>The surface tags that make impacts differ (dust on concrete, sparks on metal, splinters, splashes, shards).</summary>
public static class SurfaceTags
{
    public const string Concrete = "concrete";
    public const string Metal = "metal";
    public const string Wood = "wood";
    public const string Water = "water";
    public const string Glass = "glass";

    /// <summary>Soft things (sandbags, cloth, sand) that take no bullet holes.</summary>
    public const string NoDecal = "nodecal";
}
