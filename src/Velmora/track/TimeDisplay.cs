using Velmora.Platform.Engine;

namespace Velmora.Track;

/// <summary>A results-time holder of the results screen; nothing else reads it.</summary>
public class TimeDisplay : Component
{
    public static TimeDisplay? instance;

    public string[] Finishtime = [];
    public float[] IntFinishtime = [];
    public playerdetail[] pd = [];

    private float currentTime;

    /// <summary>The value <see cref="displayText"/> left.</summary>
    public float CurrentTime => currentTime;

    protected override void OnEnable() => instance = this;

    /// <summary>Leaves the smallest of the first n times in <c>currentTime</c>, n being the number of <see cref="Finishtime"/> entries.</summary>
    public void displayText()
    {
        int n = Math.Min(Finishtime.Length, IntFinishtime.Length);
        if (n == 0)
        {
            return;
        }
        float best = IntFinishtime[0];
        for (int i = 1; i < n; i++)
        {
            best = MathF.Min(best, IntFinishtime[i]);
        }
        currentTime = best;
    }
}
