namespace Velmora.Rewards;

/// <summary>The game's store page: the text of the share message and the menu's rate link.</summary>
public static class StoreLink
{
    public const string Url = "https://store.velmora.example/games/velmora";
}
