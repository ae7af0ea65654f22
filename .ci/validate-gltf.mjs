// Validates glTF/GLB files with the Khronos validator; prints one line per file and exits non-zero when any file
// has an error or a warning. Extensions the validator does not know (VRMC_*) are reported as infos, not warnings.
import { createRequire } from 'node:module';
import { readFileSync } from 'node:fs';
const require = createRequire(process.argv[2] + '/');
const validator = require('gltf-validator');
let bad = 0;
for (const file of process.argv.slice(3)) {
  try {
    const report = await validator.validateBytes(new Uint8Array(readFileSync(file)), { maxIssues: 50 });
    const i = report.issues;
    const ok = i.numErrors === 0 && i.numWarnings === 0;
    if (!ok) bad++;
    console.log(`${file}: ${i.numErrors} errors, ${i.numWarnings} warnings`);
    for (const m of i.messages) if (m.severity <= 1) console.log(`  ${m.code} ${m.pointer ?? ''} ${m.message}`);
  } catch (e) {
    bad++;
    console.log(`${file}: cannot be read: ${e}`);
  }
}
process.exit(bad === 0 ? 0 : 1);
