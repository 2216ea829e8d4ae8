namespace DeadshotOps.Game;

/// <summary>Sends recorded analytics events in batches to "analyticsUrl" (filled in by the upload step).</summary>
public sealed class AnalyticsUploader
{
    private readonly World world;
    private readonly RotatingFileSink sink;
    private readonly string url;

    public AnalyticsUploader(World world, RotatingFileSink sink, string url)
    {
        this.world = world;
        this.sink = sink;
        this.url = url;
    }

    public string Url => url;

    public void Wake() { }
}
