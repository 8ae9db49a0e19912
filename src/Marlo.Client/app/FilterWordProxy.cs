namespace Marlo.Core;

/// <summary>The "KeyWord" module: owns the loading of the sensitive-word and module tables.</summary>
public class FilterWordProxy : BasicProxy
{
    public FilterWordProxy()
        : base(AppFacde.KeyWord)
    {
    }
}
