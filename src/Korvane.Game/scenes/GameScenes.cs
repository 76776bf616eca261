using Korvane.Platform.Kits.CarPhysics.Lab;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Game.Scenes;

/// <summary>The game's scenes in build order: the start-up step and the splash first (both are loaded by index), then the rest by name.</summary>
public static class GameScenes
{
    public static SceneCatalog CreateCatalog() => new SceneCatalog()
        .Add(ConsentScene.Name, ConsentScene.Build)
        .Add(SplashScene.Name, SplashScene.Build)
        .Add(MainMenuScene.Name, MainMenuScene.Build)
        .Add(BusSelectionScene.Name, BusSelectionScene.Build)
        .Add(LevelSelectionScene.Name, LevelSelectionScene.Build)
        .Add(GamePlayScene.Name, GamePlayScene.Build)
        .Add(FreeModeScene.Name, FreeModeScene.Build)
        .Add("PhysicsLab", PhysicsLab.Build)
        .Add(CarLab.Name, CarLab.Build)
        .Add(GalleryScene.Name, GalleryScene.Build)
        .Add(TemplateGalleryScene.Name, TemplateGalleryScene.Build)
        .Add(CityPreviewScene.Name, CityPreviewScene.Build);
}
