/*
 * Lists the fruit kinds; each needs a case in FruitModels.Body to get a skin.
 */
using System.Numerics;
using Tempered.Engine;

namespace Tempered.Content;

public enum FruitKind { Apple, Orange, Watermelon, Lemon, Plum, Pear }
