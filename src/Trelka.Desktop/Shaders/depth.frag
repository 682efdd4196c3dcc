#version 330 core
// Depth only: with no output and no inputs, each covered pixel costs the depth test and little more.
void main()
{
}
