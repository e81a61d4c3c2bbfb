using Sawmill.Engine;
using Sawmill.Engine.Physics;

namespace Kelvane.Drovanel.Content;

/// <summary>
/// The line's layers. Physics runs in the Y–Z plane, so the truck's bed and the table overlap there although they
/// stand apart along X: pieces meet only the truck and each other, logs only the table and each other.
/// </summary>
public static class ProductionPhysics
{
    public const string TableLayer = "Table";
    public const string TimberLayer = "Timber";
    public const string PieceLayer = "Piece";
    public const string TruckLayer = "Truck";

    public static int Table => Layers.Define(TableLayer);
    public static int Timber => Layers.Define(TimberLayer);
    public static int Piece => Layers.Define(PieceLayer);
    public static int Truck => Layers.Define(TruckLayer);

    public static void Configure(GameRuntime runtime)
    {
        var matrix = PhysicsWorld.Of(runtime).CollisionMatrix;
        matrix.Set(Piece, Table, false);
        matrix.Set(Piece, Timber, false);
        matrix.Set(Piece, Layers.NameToLayer("Default"), false);
        matrix.Set(Truck, Table, false);
        matrix.Set(Truck, Timber, false);
    }
}
