using Velmora.Rewards;

namespace Velmora.Content;

/// <summary>The web links the menus' link buttons hand to <c>Menu.OpenLink</c>; all https.</summary>
public static class GameLinks
{
    /// <summary>The game's store page (rate the game).</summary>
    public const string StorePage = StoreLink.Url;

    public const string MoreGames = "https://store.velmora.example/developer/velmora-studio";

    public const string PrivacyPolicy = "https://velmora.example/privacy";
}
