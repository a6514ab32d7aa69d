namespace PimboJigsaw.Engine.Tests;
