namespace SilentMission.Platform.Engine;

/// <summary>
/// The run's uniform random source; tests seed it for repeatable runs. Without a seed it takes one
/// from the system, once, and keeps it in <see cref="Seed"/>, so even an unseeded run can be told
/// again from its seed.
/// </summary>
public sealed class GameRandom
{
    private Random _random;

    public GameRandom(int? seed = null)
    {
        Seed = seed ?? SystemSeed();
        _random = new Random(Seed);
    }

    /// <summary>The seed the numbers come from now (the last one given to <see cref="Reseed"/>).</summary>
    public int Seed { get; private set; }

    /// <summary>
    /// A seed from the system's own random source: the one place a run's randomness comes from
    /// outside. The shared generator is seeded by the system; a game's seed needs no cryptographic
    /// source, whose library (OpenSSL on Linux) would cost the start-up its loading.
    /// </summary>
    public static int SystemSeed() => Random.Shared.Next(int.MaxValue);

    public void Reseed(int seed)
    {
        Seed = seed;
        _random = new Random(seed);
    }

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
