using Marlo.Engine;
using Marlo.Engine.Ui;

/// <summary>
/// Flips a toolkit sprite through a list of sprite names at <see cref="v"/> frames a second, timed by the
/// real-time clock, so every instance with the same list and rate shows the same frame at the same moment.
/// </summary>
public class SynchroEffect : Component
{
    public float v = 10f;
    public string[] spriteName = Array.Empty<string>();
    public UiSprite? mSp;

    public void SetSprite(string[] names) => spriteName = names ?? Array.Empty<string>();

    protected override void OnStart()
    {
        mSp = GetComponent<UiSprite>();
        if (spriteName.Length == 0 && mSp != null)
        {
            spriteName = new[] { mSp.SpriteName };
        }
    }

    protected override void OnFrame()
    {
        var count = spriteName.Length;
        if (mSp == null || count == 0)
        {
            return;
        }
        var index = (int)Math.Floor(Mod((double)UiRealTime.Time * v, count));
        var name = spriteName[Math.Clamp(index, 0, count - 1)];
        if (mSp.SpriteName != name)
        {
            mSp.SpriteName = name;
        }
    }

    private static double Mod(double x, int n)
    {
        var m = x % n;
        return m < 0 ? m + n : m;
    }
}
