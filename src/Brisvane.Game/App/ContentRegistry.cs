/*
 * Fills a new AssetLoader for GameServices.Install, which GameSession.Open runs before it creates
 * the SceneDirector, so registration is done before the first scene loads.
 */
using Brisvane.Content;
using Brisvane.Engine.Assets;
using Brisvane.Player.Spells;
using Brisvane.Progression;
using Brisvane.QuestSystem;

namespace Brisvane.App;

/// <summary>Every data asset and template of the game, by address.</summary>
public static class ContentRegistry
{
    public static void RegisterAll(AssetLoader assets)
    {
        // Each data asset type supplies its own Address, so an address changes in its class and
        // not here.
        assets.RegisterDataAsset<ProgressionSO>(ProgressionSO.Address);
        assets.RegisterDataAsset<QuestFactory>(QuestFactory.Address);
        assets.RegisterDataAsset<SpellFactory>(SpellFactory.Address);
        assets.RegisterDataAsset<SpellInfoSO>(SpellInfoSO.Address);
        assets.RegisterDataAsset<Enemys.BossSpells.BossSpellBook>(Enemys.BossSpells.BossSpellBook.Address);
        // From here on each class registers its own entries with the same loader; a new class of
        // templates needs its own call here.
        PlayerContent.Register(assets);
        SpellTemplates.Register(assets);
        EnemyTemplates.Register(assets);
        ArenaTemplates.Register(assets);
        AnnouncementTemplates.Register(assets);
        HeroUpgradePopupTemplates.Register(assets);
        SpellPanelTemplates.Register(assets);
        SummonPanelTemplates.Register(assets);
        QuestCardTemplates.Register(assets);
        OfflineEarnTemplates.Register(assets);
        TutorialTemplates.Register(assets);
    }
}
