namespace Marlo.Core;

/// <summary>One pool type: the asset path format of its models and the flags carried for the scripts.</summary>
public class PoolTypeVo
{
    public string strPath = "{0}";
    public bool bContain;
    public bool bContainAnim;
    public bool bCharacter;
    public bool bEffectReset;
    public int intCount;
}
