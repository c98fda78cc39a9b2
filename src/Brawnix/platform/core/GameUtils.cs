namespace Brawnix.Platform;

public static class GameUtils
{
    /// <summary>Shuffles <paramref name="list"/> in place into a uniformly random order, drawing from the
    /// shared generator (Fisher–Yates, from the end).</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = GameRandom.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
