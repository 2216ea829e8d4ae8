namespace DeadshotOps.Game;

/// <summary>One level's tuning: kills to win (also the spawn budget), head-shot target, time limit.</summary>
public readonly record struct LevelTuning(int enemies, int headShots, float seconds);

/// <summary>
/// The tuning of the 30 levels, shared by every mode: level n of each map uses entry n. Difficulty rises
/// steadily: more kills, a larger share of them head-shots, and less time per kill (30 s at first, 7 s at the end).
/// </summary>
public static class Levels
{
    public static readonly LevelTuning[] Table =
    {
        new(5, 1, 150f),
        new(6, 1, 150f),
        new(7, 2, 160f),
        new(8, 2, 170f),
        new(9, 3, 175f),
        new(10, 3, 180f),
        new(11, 3, 185f),
        new(12, 4, 190f),
        new(13, 4, 195f),
        new(14, 5, 200f),
        new(15, 5, 205f),
        new(16, 6, 210f),
        new(17, 6, 210f),
        new(18, 7, 215f),
        new(19, 7, 220f),
        new(20, 8, 220f),
        new(21, 8, 225f),
        new(22, 9, 230f),
        new(23, 9, 230f),
        new(24, 10, 235f),
        new(25, 10, 240f),
        new(26, 11, 240f),
        new(27, 11, 245f),
        new(28, 12, 250f),
        new(30, 12, 255f),
        new(32, 13, 260f),
        new(34, 14, 265f),
        new(36, 15, 270f),
        new(38, 16, 275f),
        new(40, 18, 280f),
    };

    public static int Count => Table.Length;

    /// <summary>The level controller's three lists, filled from the table.</summary>
    public static void Fill(List<int> enemies, List<int> headShots, List<float> times)
    {
        enemies.Clear();
        headShots.Clear();
        times.Clear();
        foreach (var l in Table)
        {
            enemies.Add(l.enemies);
            headShots.Add(l.headShots);
            times.Add(l.seconds);
        }
    }
}
