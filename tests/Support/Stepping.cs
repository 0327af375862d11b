namespace CityDrive.Tests.Support;

/// <summary>Bounded waits for rigs that step several games together.</summary>
internal static class Stepping
{
    /// <summary>Calls <paramref name="step"/> until the condition holds or <paramref name="maxSteps"/> pass; true when it held.</summary>
    public static bool Until(Func<bool> condition, int maxSteps, Action step)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition())
            {
                return true;
            }

            step();
        }

        return condition();
    }
}
