namespace Marlo.Core;

/// <summary>The sound settings: two volumes and two switches that silence a channel.</summary>
public class SoundSerialConfig
{
    public float m_soundVolume = 1.0f;
    public float m_musicVolume = 0.8f;
    public bool bCloseEffect;
    public bool bCloseBgm;
}
