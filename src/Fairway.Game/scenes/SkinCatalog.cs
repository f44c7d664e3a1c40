using Fairway.Engine;
using Fairway.Game.Art;

namespace Fairway.Game.Scenes;

/// <summary>
/// The ball skins of the game, in carousel order, with their prices: two free, the rest from
/// one to several daily gifts' worth. Both scenes bring the skin list (the golf scene, where a
/// run starts, and the carousel); the one that comes first keeps it for the whole run.
/// </summary>
public static class SkinCatalog
{
    public static CharacterTemplate[] Characters(GameArt art)
    {
        var looks = art.Skins;
        return
        [
            Skin("Classic", 0, looks.Classic, takesThemeTint: true),
            Skin("Stripe", 0, looks.Stripe),
            Skin("Tennis", 100, looks.Tennis),
            Skin("Beach Ball", 150, looks.BeachBall),
            Skin("Soccer", 200, looks.Soccer),
            Skin("Basketball", 250, looks.Basketball),
            Skin("Watermelon", 300, looks.Watermelon),
            Skin("Eight Ball", 400, looks.EightBall),
            Skin("Planet", 500, looks.Planet),
            Skin("Lava", 750, looks.Lava),
        ];
    }

    /// <summary>The skin list's keeper, for a scene's builder.</summary>
    public static CharacterManager Build(GameArt art)
    {
        var manager = new GameObject("CharacterManager").AddComponent<CharacterManager>();
        manager.characters = Characters(art);
        return manager;
    }

    private static CharacterTemplate Skin(string name, int price, SkinArt look, bool takesThemeTint = false) => new()
    {
        characterName = name,
        price = price,
        isFree = price == 0,
        takesThemeTint = takesThemeTint,
        look = look,
    };
}
