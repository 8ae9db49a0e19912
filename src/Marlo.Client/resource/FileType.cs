namespace Marlo.Resource;

/// <summary>What <see cref="AbWwwStreamLoader"/> keeps of the file it reads.</summary>
public enum FileType
{
    Bytes = 0,
    Str = 1,
    Ab = 2,
}
