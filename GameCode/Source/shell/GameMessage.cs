namespace Glimmerun;

public enum eGameMessage { None = 0, PlayAudio = 1, ShakeCamera = 2, CallFunction = 3 }

/// <summary>A gameplay moment reported by a frame animation: a sound id or a shake strength in <see cref="IntValue"/>.</summary>
[Serializable]
public struct GameMessage
{
    public eGameMessage Type;
    public int IntValue;
    public string StringValue;

    public GameMessage(eGameMessage type, int intValue = 0, string stringValue = "")
    {
        Type = type;
        IntValue = intValue;
        StringValue = stringValue;
    }

    public override readonly string ToString() => $"{Type} {IntValue} {StringValue}";
}
