/*
 * Builds an in-memory catalogue from category aliases and their toy aliases, making each toy a
 * free squish. Progress reads as zero and no ads count as watched, while adding progress or
 * unlocking by ads throws instead of being silently ignored.
 */
using Configs.Squishes;
using Services.Squishes;
using Squishbox.Engine.Assets;

namespace Squishbox.Game.Tests.Services.AppFlow;

/// <summary>A ready catalogue of categories by alias, each with toys by alias.</summary>
internal sealed class CatalogueStub : ISquishesService
{
    /// <summary>
    /// The alias doubles as the title, and the asset paths derive from it: "food" gets the icon
    /// "food/icon".
    /// </summary>
    public CatalogueStub(params (string Category, string[] Toys)[] categories) =>
        Categories = categories.Select(c => new SquishesCategory(c.Category, c.Category, new SpriteReference($"{c.Category}/icon"),
            c.Toys.Select(Toy).ToList())).ToList();

    public IReadOnlyList<SquishesCategory>? Categories { get; }

    public float SquishLevelGoal => 10f;

    public Task Bootstrap() => Task.CompletedTask;

    public int GetCategoryProgress(SquishesCategory category) => 0;

    public float GetSquishProgress(SquishConfig squish) => 0f;

    public void AddSquishProgress(SquishConfig squish, float impact) => throw new NotSupportedException();

    public bool GetSquishAdsWatchedStatus(SquishConfig squish) => false;

    public Task<bool> TryUnlockSquishByAds(SquishConfig squish) => throw new NotSupportedException();

    private static SquishConfig Toy(string alias) =>
        new(alias, SquishAccessType.Free, new SpriteReference($"{alias}/preview"), new TemplateReference($"{alias}/prefab"), 0);
}
