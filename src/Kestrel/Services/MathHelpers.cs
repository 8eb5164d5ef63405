using Engine;

namespace Kestrel;

/// <summary>Value rescaling and random selection.</summary>
internal static class MathHelpers
{
    /// <summary>(clamp(value, min, max) - min) / (max - min).</summary>
    public static float NormalizeValue(float value, float min, float max) => (Math.Clamp(value, Math.Min(min, max), Math.Max(min, max)) - min) / (max - min);

    public static float RescaleValue(float value, float minInput, float maxInput, float minOutput, float maxOutput) =>
        (maxOutput - minOutput) * NormalizeValue(value, minInput, maxInput) + minOutput;

    /// <summary>Swaps every position with one picked from all positions (uniformly), in place.</summary>
    public static void ShuffleArray<T>(T[] array)
    {
        for (var i = 0; i < array.Length; i++)
        {
            var j = SharedRandom.Range(0, array.Length);
            if (i != j)
                (array[i], array[j]) = (array[j], array[i]);
        }
    }

    /// <summary>
    /// <paramref name="amount"/> random elements: all different while fewer than the array holds, otherwise every
    /// element once per pass over a freshly shuffled order.
    /// </summary>
    public static T[]? GetRandomElementsFromArray<T>(T[]? fromArray, int amount)
    {
        if (fromArray is null || fromArray.Length == 0)
        {
            Log.Error("GetRandomElementsFromArray: fromArray should not be null or empty!");
            return null;
        }
        var indices = new int[fromArray.Length];
        for (var i = 0; i < indices.Length; i++)
            indices[i] = i;
        ShuffleArray(indices);
        var result = new T[Math.Max(0, amount)];
        var next = 0;
        for (var n = 0; n < result.Length; n++)
        {
            if (next == indices.Length)
            {
                ShuffleArray(indices);
                next = 0;
            }
            result[n] = fromArray[indices[next++]];
        }
        return result;
    }
}
