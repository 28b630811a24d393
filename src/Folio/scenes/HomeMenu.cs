namespace Folio.scenes;

/// <summary>Which topic menu the home scene is built with.</summary>
public enum HomeMenu
{
    /// <summary>The book carousel with music and a loading bar (<see cref="menu.NewMenuManager"/>).</summary>
    Carousel,

    /// <summary>A plain scrolling list in portrait (<see cref="menu.MenuManager"/>).</summary>
    List,
}

/// <summary>The names the command line and the settings file give the home menus.</summary>
public static class HomeMenus
{
    /// <summary>Reads "carousel" or "list", in any case; false for anything else.</summary>
    public static bool TryParse(string? text, out HomeMenu menu)
    {
        switch (text?.ToLowerInvariant())
        {
            case "carousel":
                menu = HomeMenu.Carousel;
                return true;
            case "list":
                menu = HomeMenu.List;
                return true;
            default:
                menu = HomeMenu.Carousel;
                return false;
        }
    }
}
