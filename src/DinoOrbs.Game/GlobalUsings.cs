global using Random = DinoOrbs.Engine.Random;
global using System.Numerics;
