namespace SilentMission.Platform.Engine;

/// <summary>The run's uniform random source; tests seed it for repeatable runs.</summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null) => _random = seed is int s ? new Random(s) : new Random();

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A float in [0, 1].</summary>
    public float Value => (float)_random.NextDouble();

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    /// <summary>An int in [min, max) (max excluded); returns min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : _random.Next(min, max);
}

/// <summary>Static view of the current run's random source.</summary>
public static class RandomSource
{
    public static float value => GameRuntime.Current.Random.Value;
    public static float Range(float min, float max) => GameRuntime.Current.Random.Range(min, max);
    public static int Range(int min, int max) => GameRuntime.Current.Random.Range(min, max);
}
