global using System.Numerics;
global using Velmot.Engine.Tweening;
global using Velmot.Engine.UI;
