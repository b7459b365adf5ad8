// Bridges code written before the engine world was renamed; removed once every branch has moved over.
global using World = Hingeblade.Engine.GameWorld;
