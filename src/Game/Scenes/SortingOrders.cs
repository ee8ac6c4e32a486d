namespace Game.Scenes;

/// <summary>Drawing order of the world's sprites and of the canvases.</summary>
public static class SortingOrders
{
    public const int Background = 0;
    public const int WaveDisplay = 1;
    public const int Invaders = 2;
    public const int Shots = 3;
    public const int Ship = 3;
    public const int Explosions = 4;

    public const int HudCanvas = 0;
    public const int TitleCanvas = 1;
    public const int OptionsCanvas = 10;
}
