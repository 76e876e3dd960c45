// The engine's Object (destroyed objects compare equal to null) is the one this host means.
global using Object = Tempered.Engine.Object;
global using Tempered.Game.Fruit;
global using Tempered.Scenes;
