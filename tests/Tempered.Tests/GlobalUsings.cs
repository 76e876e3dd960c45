global using Tempered.Engine;
global using Object = Tempered.Engine.Object;
