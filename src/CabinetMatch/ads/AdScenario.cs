namespace CabinetMatch;

/// <summary>Ready-made behaviours of the simulated ad network for demos and tests (--ads).</summary>
public static class AdScenario
{
    public static readonly string[] Names = ["fill", "none", "fail-show", "reward-after-close"];

    /// <summary>The scenario used when none is given; the test suite sets "none" so ads stay out of unrelated tests.</summary>
    public static string? Default { get; set; }

    /// <summary>Changes the settings as the scenario says; false for an unknown name.</summary>
    public static bool Apply(string name, SimulatedAdSettings s)
    {
        switch (name)
        {
            case "fill":
                s.fillRate = 1;
                s.failureRate = 0;
                s.rewardBeforeClose = true;
                return true;
            case "none":
                s.fillRate = 0;
                return true;
            case "fail-show":
                s.fillRate = 1;
                s.failureRate = 1;
                return true;
            case "reward-after-close":
                s.fillRate = 1;
                s.failureRate = 0;
                s.rewardBeforeClose = false;
                return true;
            default:
                return false;
        }
    }
}
