// Loads a GLB or VRM with three.js's GLTFLoader (no browser, no rendering) and checks what another reader sees:
// skinned meshes with vertices, the skeleton's bones, and the avatar's left hand on +X. Exits non-zero otherwise.
import { readFileSync } from 'node:fs';
import { pathToFileURL } from 'node:url';
const tools = process.argv[2];
// The loader imports 'three' itself, which resolves to this same module.
const THREE = await import(pathToFileURL(tools + '/node_modules/three/build/three.module.js').href);
const { GLTFLoader } = await import(pathToFileURL(tools + '/node_modules/three/examples/jsm/loaders/GLTFLoader.js').href);
const file = process.argv[3];
const bytes = readFileSync(file);
const data = bytes.buffer.slice(bytes.byteOffset, bytes.byteOffset + bytes.byteLength);
new GLTFLoader().parse(data, '', gltf => {
  let skinned = 0, vertices = 0;
  const bones = new Set();
  gltf.scene.traverse(o => {
    if (!o.isSkinnedMesh) return;
    skinned++;
    vertices += o.geometry.attributes.position.count;
    o.skeleton.bones.forEach(b => bones.add(b.name));
  });
  gltf.scene.updateMatrixWorld(true);
  const hand = gltf.scene.getObjectByName(process.argv[4] ?? 'LeftHand');
  const at = new THREE.Vector3();
  hand?.getWorldPosition(at);
  const ok = skinned > 0 && vertices > 0 && bones.size > 0 && hand !== undefined && at.x > 0;
  console.log(`${file}: ${skinned} skinned meshes, ${vertices} vertices, ${bones.size} bones, left hand at x=${at.x.toFixed(3)}`);
  process.exit(ok ? 0 : 1);
}, error => { console.log(`${file}: not loaded: ${error}`); process.exit(1); });
