using System.Numerics;

namespace CabinetMatch;

/// <summary>Maps a time from 0 to <see cref="maxTime"/> to eased progress between two numbers or two vectors.</summary>
public sealed class EaseAinmationDrive
{
    public float maxTime;
    public float startNum;
    public float overNum;
    public Vector3 startVector;
    public Vector3 overVector;
    public EaseActionMethod easeType;

    public EaseAinmationDrive(float maxTime, float startNum, float overNum, EaseActionMethod easeType)
    {
        this.maxTime = maxTime;
        this.startNum = startNum;
        this.overNum = overNum;
        this.easeType = easeType;
        startVector = new Vector3(startNum);
        overVector = new Vector3(overNum);
    }

    public EaseAinmationDrive(float maxTime, Vector3 startPos, Vector3 overPos, EaseActionMethod easeType)
    {
        this.maxTime = maxTime;
        startVector = startPos;
        overVector = overPos;
        this.easeType = easeType;
    }

    /// <summary>The eased value of the number range at <paramref name="time"/>.</summary>
    public float getProgress(float time) => EaseAction.GetEaseAction(easeType, startNum + Fraction(time) * (overNum - startNum));

    /// <summary>The eased point between the two vectors at <paramref name="time"/>.</summary>
    public Vector3 GetValueForVector3(float time)
    {
        var e = EaseAction.GetEaseAction(easeType, Fraction(time));
        return startVector + e * (overVector - startVector);
    }

    // A zero-length drive is at its end at once instead of dividing by zero.
    private float Fraction(float time) => maxTime > 0f ? Math.Clamp(time, 0f, maxTime) / maxTime : 1f;
}
