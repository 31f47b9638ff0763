/*
 * Holds the game's fixed palette and the integer ids of shader properties and sorting layers. A
 * colour is read directly from its field in Colors, or by an eColor value through Colors.Get,
 * which uses the number as an index into Colors.Array; the enum and the array must therefore
 * change together. ShaderProps and SortLayerIDs resolve their names in static initialisers, so
 * callers pass a ready int.
 */
using Engine;

namespace Glimmerun;

/// <summary>Indexes <see cref="Colors.Array"/>.</summary>
public enum eColor
{
    /// <summary>
    /// The numbers are array positions and don't follow the declaration order of the fields in
    /// Colors, where White comes first. Inserting a value in the middle means renumbering the rest
    /// and inserting at the same place in the array.
    /// </summary>
    Black = 0,
    White = 1,
    Red = 2,
    Green = 3,
    Blue = 4,
    Rarity_Common = 5,
    Rarity_Rare = 6,
    Rarity_Epic = 7,
    Box_Blue_Dark = 8,
    Box_Blue_Light = 9,
    Yellow = 10,
    Orange = 11,
    Cyan = 12,
    Purple = 13,
    Magenta = 14,
    /// <summary>
    /// Equals the array's length, 15, and is not a colour: Get(Count) throws
    /// IndexOutOfRangeException. Raise it with each colour added.
    /// </summary>
    Count = 15,
}

/// <summary>The game's named colours, RGBA with channels 0..1.</summary>
public static class Colors
{
    /// <summary>
    /// Static fields initialise from top to bottom, so the colours have to stay above Array; one
    /// declared below it would enter the array as its default value.
    /// </summary>
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);
    public static readonly Color Yellow = new(1, 1, 0, 1);
    public static readonly Color Orange = new(1, 0.5f, 0, 1);
    public static readonly Color Cyan = new(0, 1, 1, 1);
    public static readonly Color Purple = new(0.5f, 0, 1, 1);
    public static readonly Color Magenta = new(1, 0, 1, 1);
    public static readonly Color BoxBlueDark = Bytes(0, 28, 61, 255);
    public static readonly Color BoxBlueLight = Bytes(17, 57, 103, 255);
    /// <summary>
    /// Takes its value from Black, which must be initialised before this line.
    /// </summary>
    public static readonly Color Rarity_Common = Black;
    public static readonly Color Rarity_Rare = Bytes(254, 150, 31, 255);
    public static readonly Color Rarity_Epic = Bytes(107, 60, 255, 255);

    /// <summary>The palette in <see cref="eColor"/> order.</summary>
    public static readonly Color[] Array =
    {
        Black, White, Red, Green, Blue,
        Rarity_Common, Rarity_Rare, Rarity_Epic,
        BoxBlueDark, BoxBlueLight,
        Yellow, Orange, Cyan, Purple, Magenta,
    };

    /// <summary>
    /// The cast is the whole lookup, so a value outside 0..14 throws. Inside this class, Array
    /// means the palette, not System.Array.
    /// </summary>
    public static Color Get(eColor ColorType) => Array[(int)ColorType];

    /// <summary>
    /// Scales 0..255 to 0..1 without clamping; the float divisor avoids integer division. Bytes(0,
    /// 28, 61, 255) gives about (0, 0.11, 0.24, 1).
    /// </summary>
    static Color Bytes(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

/// <summary>Shader property ids of "_" + the field name, looked up once.</summary>
public static class ShaderProps
{
    /// <summary>
    /// Within this class the name Color means this id, not the colour type.
    /// </summary>
    public static readonly int Color = Shaders.PropertyToID("_Color");
    public static readonly int HueColor1 = Shaders.PropertyToID("_HueColor1");
    public static readonly int HueColor2 = Shaders.PropertyToID("_HueColor2");
    public static readonly int Brightness = Shaders.PropertyToID("_Brightness");
    public static readonly int LerpT = Shaders.PropertyToID("_LerpT");
    public static readonly int UseMask = Shaders.PropertyToID("_UseMask");
    public static readonly int UseOutline = Shaders.PropertyToID("_UseOutline");
    public static readonly int OutlineColor = Shaders.PropertyToID("_OutlineColor");
    public static readonly int MainTex = Shaders.PropertyToID("_MainTex");
    /// <summary>
    /// The spelling "Pallete" is part of the name looked up, so changing the string asks for a
    /// different property.
    /// </summary>
    public static readonly int PalleteRow = Shaders.PropertyToID("_PalleteRow");
    public static readonly int TopRow = Shaders.PropertyToID("_TopRow");
    public static readonly int MidRow = Shaders.PropertyToID("_MidRow");
    public static readonly int LowRow = Shaders.PropertyToID("_LowRow");
    public static readonly int UseNightTint = Shaders.PropertyToID("_UseNightTint");
    public static readonly int AlphaTex = Shaders.PropertyToID("_AlphaTex");
    public static readonly int Alpha = Shaders.PropertyToID("_Alpha");
    public static readonly int PalleteTex = Shaders.PropertyToID("_PalleteTex");
    public static readonly int Cutoff = Shaders.PropertyToID("_Cutoff");
    public static readonly int Distort = Shaders.PropertyToID("_Distort");
    public static readonly int Rotate = Shaders.PropertyToID("_Rotate");
    public static readonly int Random = Shaders.PropertyToID("_Random");
    public static readonly int TransitionTex = Shaders.PropertyToID("_TransitionTex");
    public static readonly int ColorTo = Shaders.PropertyToID("_ColorTo");
    public static readonly int ColorFrom = Shaders.PropertyToID("_ColorFrom");
    public static readonly int ColorArray = Shaders.PropertyToID("_ColorArray");
}

/// <summary>Sorting-layer ids by name, looked up once.</summary>
public static class SortLayerIDs
{
    /// <summary>
    /// These strings have to match the names of the sorting layers; renaming a layer means changing
    /// its string here too.
    /// </summary>
    public static readonly int Foreground = SortingLayers.NameToID("Foreground");
    public static readonly int Midground = SortingLayers.NameToID("Midground");
    public static readonly int Background_1 = SortingLayers.NameToID("Background_1");
    public static readonly int Background_2 = SortingLayers.NameToID("Background_2");
    public static readonly int Background_3 = SortingLayers.NameToID("Background_3");
    public static readonly int Sky = SortingLayers.NameToID("Sky");
}
