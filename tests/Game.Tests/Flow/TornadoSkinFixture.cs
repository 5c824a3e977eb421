using Dunmarrow.Engine;
using Dunmarrow.Game.Flow;
using Dunmarrow.Game.World;

namespace Dunmarrow.Game.Tests.Flow;

/// <summary>A skin database with a default skin and <c>n</c> others, each with a template of its own, registered.</summary>
internal sealed class TornadoSkinFixture
{
    private TornadoSkinFixture(SkinDatabase database) => Database = database;

    public SkinDatabase Database { get; }

    public static TornadoSkinFixture Create(int others)
    {
        var database = new SkinDatabase { defaultSkin = Skin("Default"), otherSkins = new SkinDatabase.Skin[others] };
        for (int i = 0; i < others; i++)
        {
            database.otherSkins[i] = Skin("Skin" + (i + 1));
        }
        new Talvane.Common.ModuleManagement.ModuleRegistry(database).Bootstrap();
        return new TornadoSkinFixture(database);
    }

    private static SkinDatabase.Skin Skin(string name)
        => new(GameObject.CreateTemplate(name).AddComponent<TornadoSkin>(), null, null);
}
